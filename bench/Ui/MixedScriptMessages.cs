namespace Dating.Bench.Ui;

/// <summary>
/// Chat messages as people of many scripts write them: right-to-left text with numbers and Latin words, Indic
/// conjuncts, CJK without spaces, Hangul, Thai, Ethiopic, and emoji with skin tones and joiners. The benchmarks
/// that compare them with Latin messages use texts of about the same length.
/// </summary>
public static class MixedScriptMessages
{
    private static readonly string[] Texts =
    [
        "مرحبا! هل نلتقي يوم السبت الساعة 5 في المقهى قرب المحطة؟ 🙂",
        "שלום, אני דוד. ראיתי שגם את אוהבת טיולים, נצא ביום שישי? ☕",
        "नमस्ते! मुझे तुम्हारी तस्वीरें बहुत पसंद आईं, क्या कॉफ़ी पीने चलें? 😊",
        "你好！周六下午要不要一起去喝咖啡？我知道一家很好的店。",
        "こんにちは、ゆきです。週末に映画を見に行きませんか？🎬",
        "안녕하세요! 주말에 같이 커피 한잔 할래요? 👋🏽",
        "สวัสดีค่ะ วันเสาร์นี้ว่างไหมคะ ไปดื่มกาแฟกันไหม",
        "ሰላም! ቅዳሜ ቡና ለመጠጣት እንገናኝ? ☺️",
        "Ali علي says: meet at 7pm, room ٤٢ — 👩🏽‍💻 and 👨‍👩‍👧 welcome!",
        "Zoë 💕 ✨ — Ngô Thị Hương, 35, would love a walk by the lake on Sunday.",
    ];

    /// <summary>The message number <paramref name="i"/>, with its number in front as the Latin messages have.</summary>
    public static string Message(int i) => $"{i}: {Texts[i % Texts.Length]}";
}
