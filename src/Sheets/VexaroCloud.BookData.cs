namespace Dating.Sheets;

public static partial class VexaroCloud
{
    /// <summary>One book: its sheet names and the sheets' JSON texts, paired by position. The record owns its lists.</summary>
    internal sealed class BookData
    {
        /// <summary>The sheet names in the order the source delivered them.</summary>
        public List<string>? sheetNames;

        /// <summary>The sheets' JSON texts; entry i belongs to the sheet named at i.</summary>
        public List<string>? rawData;
    }
}
