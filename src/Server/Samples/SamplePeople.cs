namespace Dating.Server.Samples;

/// <summary>The sample people: thirty women and thirty men with names from many places, several in their own scripts, ages 18 to 60.</summary>
public static class SamplePeople
{
    /// <summary>The women, in list order.</summary>
    public static readonly IReadOnlyList<SamplePerson> Women =
    [
        new("f01", "Amélie", 27, "female", 4),
        new("f02", "Анастасия", 24, "female", 3),
        new("f03", "Ελένη", 31, "female", 5),
        new("f04", "Sofía", 22, "female", 2),
        new("f05", "Zoë", 19, "female", 1),
        new("f06", "Ingrid", 45, "female", 3),
        new("f07", "Chiara", 29, "female", 4),
        new("f08", "فاطمة", 33, "female", 2),
        new("f09", "由紀", 26, "female", 5),
        new("f10", "प्रिया", 30, "female", 3),
        new("f11", "Ngozi", 38, "female", 1),
        new("f12", "Małgorzata", 52, "female", 2),
        new("f13", "Sigrún", 41, "female", 4),
        new("f14", "Leilani", 23, "female", 3),
        new("f15", "美玲", 28, "female", 5),
        new("f16", "Aoife", 35, "female", 2),
        new("f17", "Катерина", 18, "female", 3),
        new("f18", "Αθηνά", 47, "female", 1),
        new("f19", "Inês", 32, "female", 4),
        new("f20", "นภา", 25, "female", 2),
        new("f21", "Zeynep", 29, "female", 5),
        new("f22", "ሰላም", 36, "female", 3),
        new("f23", "Léa", 21, "female", 2),
        new("f24", "지우", 27, "female", 4),
        new("f25", "Mariana", 43, "female", 1),
        new("f26", "Signe", 58, "female", 3),
        new("f27", "Noor", 34, "female", 2),
        new("f28", "Tereza", 39, "female", 5),
        new("f29", "Thandiwe", 60, "female", 3),
        new("f30", "Astrid", 50, "female", 4),
    ];

    /// <summary>The men, in list order.</summary>
    public static readonly IReadOnlyList<SamplePerson> Men =
    [
        new("m01", "José", 29, "male", 3),
        new("m02", "Дмитрий", 34, "male", 4),
        new("m03", "Νίκος", 27, "male", 2),
        new("m04", "Søren", 41, "male", 5),
        new("m05", "François", 38, "male", 1),
        new("m06", "Łukasz", 25, "male", 3),
        new("m07", "Mehmet", 31, "male", 2),
        new("m08", "健二", 28, "male", 4),
        new("m09", "अर्जुन", 23, "male", 5),
        new("m10", "Kwame", 36, "male", 3),
        new("m11", "Matteo", 19, "male", 2),
        new("m12", "עומר", 44, "male", 1),
        new("m13", "Liam", 22, "male", 4),
        new("m14", "João", 33, "male", 3),
        new("m15", "Андрій", 30, "male", 2),
        new("m16", "Γιώργος", 55, "male", 5),
        new("m17", "Björn", 48, "male", 3),
        new("m18", "王伟", 26, "male", 1),
        new("m19", "민준", 24, "male", 4),
        new("m20", "Tomás", 37, "male", 2),
        new("m21", "Jürgen", 60, "male", 3),
        new("m22", "Rafael", 32, "male", 5),
        new("m23", "Tāne", 18, "male", 2),
        new("m24", "Chidi", 29, "male", 3),
        new("m25", "Ádám", 42, "male", 4),
        new("m26", "Émile", 35, "male", 1),
        new("m27", "Eero", 51, "male", 3),
        new("m28", "Иван", 27, "male", 2),
        new("m29", "Santiago", 39, "male", 4),
        new("m30", "حامد", 46, "male", 5),
    ];
}
