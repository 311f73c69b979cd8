using System.Text;

namespace Dating.Sheets;

/// <summary>The library's command line: "export" writes the cache text of books fetched from the spreadsheet service.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] != "export")
        {
            Console.Error.WriteLine(ExportCommand.Usage);
            return 2;
        }
        // The cache text is UTF-8 without a byte-order mark, with line feeds only, whatever the console's settings.
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { NewLine = "\n" };
        return ExportCommand.Run(args[1..], stdout, Console.Error);
    }
}
