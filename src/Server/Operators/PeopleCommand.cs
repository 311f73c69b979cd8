/*
 * Runs the "people" command line: Run checks the action, has ParseOptions turn the remaining
 * arguments into values, takes a lock file in the data folder and passes the work to PeopleEdits.
 * Problems go to the error writer and come back as an exit code. ReadLists and Count are helpers
 * open to the rest of the assembly. The lock is held for the whole action, so two commands on one
 * folder cannot overlap.
 */
using System.Globalization;
using System.Text.Json;
using Dating.Server.People;

namespace Dating.Server.Operators;

/// <summary>
/// "people add|remove|check --data DIR ...": edits and checks a data folder so that operators never edit its JSON
/// by hand. Every refusal says what is wrong; nothing is written unless the whole edit can be made. Exit codes: 0
/// done, 1 refused or problems found, 2 bad arguments.
/// </summary>
internal static class PeopleCommand
{
    public const string Usage =
        """
        usage: Dating.Server people add --data DIR --id ID --name NAME --age N --sex female|male --photo FILE [--photo FILE]...
               Dating.Server people remove --data DIR --id ID
               Dating.Server people check --data DIR
          add     adds a person to the list of their sex, copying the photos into DIR/photos as ID-1.jpg, ID-2.jpg, ...
          remove  removes a person from their list and deletes the photos no one else uses
          check   reads both lists and every photo they name, and lists each problem found
        """;

    private static readonly string[] Actions = ["add", "remove", "check"];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (args.Count == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine(Usage);
            return 0;
        }

        if (args.Count == 0 || !Actions.Contains(args[0], StringComparer.Ordinal))
        {
            // The action is typed by the user, so it goes through Printable before it is echoed.
            return BadArguments(errors, args.Count == 0 ? "people needs add, remove or check" : $"people: unknown action {PersonRules.Printable(args[0])}");
        }

        // The array is both the set of options the action accepts and the set it requires, so an
        // option added here becomes mandatory too.
        var (values, problem) = ParseOptions(args.Skip(1).ToList(), args[0] == "add" ? ["--data", "--id", "--name", "--age", "--sex", "--photo"] : args[0] == "remove" ? ["--data", "--id"] : ["--data"]);
        if (problem != null)
        {
            return BadArguments(errors, $"people {args[0]}: {problem}");
        }

        // ParseOptions reported no problem, so each required option has at least one value and
        // index 0 exists here and below.
        var folder = new PeopleFolder(Path.GetFullPath(values["--data"][0]));
        if (!Directory.Exists(folder.DataDirectory))
        {
            errors.WriteLine($"The data folder {folder.DataDirectory} does not exist.");
            return 1;
        }

        // The try covers the edit as well as the lock, so an IOException that escapes PeopleEdits
        // is reported in the same way. A missing file or folder is left to the caller by the
        // filter.
        try
        {
            // One edit at a time: a second command waits for nobody, it is refused.
            using var editing = new FileStream(Path.Combine(folder.DataDirectory, ".people.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // The lock is the open handle with FileShare.None, not the file's existence: a
            // .people.lock left behind blocks nobody. Even check opens it for writing, so it too
            // needs write access to the folder.
            return args[0] switch
            {
                "add" => PeopleEdits.Add(folder, values, output, errors),
                "remove" => PeopleEdits.Remove(folder, values["--id"][0], output, errors),
                _ => PeopleEdits.Check(folder, output, errors),
            };
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            errors.WriteLine($"The data folder cannot be edited now ({e.Message}); is another people command running?");
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            // UnauthorizedAccessException does not derive from IOException, hence its own catch.
            errors.WriteLine($"The data folder cannot be written: {e.Message}");
            return 1;
        }
    }

    // "--name value" or "--name=value"; every option but --photo at most once; all those of the action but --photo needed.
    private static (Dictionary<string, List<string>> Values, string? Problem) ParseOptions(List<string> args, string[] known)
    {
        // The values are complete only when Problem is null; on a problem the dictionary holds
        // whatever was read up to then.
        var values = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first "=", so "--name=a=b" gives the value "a=b". An argument starting
            // with "=" has eq 0, stays whole and is refused as unknown.
            var name = eq > 0 ? arg[..eq] : arg;
            if (!known.Contains(name, StringComparer.Ordinal))
            {
                return (values, $"unknown argument {PersonRules.Printable(arg)}");
            }

            // The next argument is taken whatever it looks like: in "--name --age 30" the name
            // becomes "--age" and "30" is then refused as unknown. "--name=" gives an empty value,
            // which differs from a missing one and is accepted here.
            string? value = eq > 0 ? arg[(eq + 1)..] : i + 1 < args.Count ? args[++i] : null;
            if (value == null)
            {
                return (values, $"{name} needs a value");
            }

            if (!values.TryGetValue(name, out var list))
            {
                values[name] = list = [];
            }
            else if (name != "--photo")
            {
                // Reached only when the option already has a list; --photo skips this and adds to
                // that list, keeping the order given.
                return (values, $"{name} is given twice");
            }

            list.Add(value);
        }

        var missing = known.Where(k => k != "--photo" && !values.ContainsKey(k)).ToList();
        // Only add knows --photo, and it needs at least one; adding it separately puts it last in
        // the message.
        if (known.Contains("--photo") && !values.ContainsKey("--photo"))
        {
            missing.Add("--photo");
        }

        return missing.Count > 0 ? (values, $"{string.Join(", ", missing)} {(missing.Count == 1 ? "is" : "are")} needed") : (values, null);
    }

    private static int BadArguments(TextWriter errors, string problem)
    {
        errors.WriteLine(problem);
        errors.WriteLine(Usage);
        return 2;
    }

    /// <summary>Reads both lists for an edit; a missing list is an empty one, a broken one stops the edit.</summary>
    internal static Dictionary<string, List<PersonRecord>>? ReadLists(PeopleFolder folder, TextWriter errors)
    {
        // Null means the reason has already been written to errors and the caller must stop.
        // Otherwise the result has an entry for each name in ListNames, so lookups by those names
        // succeed.
        var lists = new Dictionary<string, List<PersonRecord>>(StringComparer.Ordinal);
        foreach (var list in PeopleFolder.ListNames)
        {
            var path = folder.ListPath(list);
            if (!File.Exists(path))
            {
                lists[list] = [];
                continue;
            }

            try
            {
                var people = PeopleFolder.Parse(File.ReadAllBytes(path));
                if (people == null)
                {
                    errors.WriteLine($"{list}.json holds a null where a person belongs; fix it first (people check lists every problem).");
                    return null;
                }

                lists[list] = people;
            }
            catch (JsonException e)
            {
                errors.WriteLine($"{list}.json is not a list of people ({e.Message}); fix it first (people check lists every problem).");
                return null;
            }
        }

        return lists;
    }

    /// <summary>
    /// Count(1, "photo") gives "1 photo", Count(0, "photo") gives "0 photos", and Count(2,
    /// "person", "people") gives "2 people".
    /// </summary>
    internal static string Count(int n, string one, string? many = null) => string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");
}
