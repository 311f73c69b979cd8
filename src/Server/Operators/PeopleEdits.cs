/*
 * Adds a person to the people lists of a data folder, removes one, or checks the whole folder, and
 * returns 0 on success or 1 when something was refused or found wrong. Add and Remove load the
 * lists through PeopleCommand.ReadLists, change one of them in memory and write it back with
 * PeopleFolder.Write. Both order their file work so that a list does not name a photo that is
 * already gone or not there yet. Check changes nothing and reads the files itself, so one broken
 * list does not keep it from the other.
 */
using System.Globalization;
using Dating.Server.People;

namespace Dating.Server.Operators;

/// <summary>The three actions of <see cref="PeopleCommand"/> on a data folder that is locked for the edit.</summary>
internal static class PeopleEdits
{
    public static int Add(PeopleFolder folder, Dictionary<string, List<string>> values, TextWriter output, TextWriter errors)
    {
        // The dictionary must hold --id, --name, --sex and --age with at least one value each, and
        // --photo as a key even when its list is empty; a missing key throws.
        var id = values["--id"][0];
        var name = values["--name"][0].Trim();
        var sex = values["--sex"][0];
        var photos = values["--photo"];
        var problems = new List<string>();
        problems.AddRange(new[] { PersonRules.IdProblem(id), PersonRules.NameProblem(name) }.OfType<string>());
        // NumberStyles.None takes digits only, so "+30", " 30" and "30.5" are refused, and a
        // number too big for an int fails the same way.
        if (!int.TryParse(values["--age"][0], NumberStyles.None, CultureInfo.InvariantCulture, out var age))
        {
            problems.Add($"the age \"{PersonRules.Printable(values["--age"][0])}\" is not a whole number");
        }
        else if (PersonRules.AgeProblem(age) is { } ageProblem)
        {
            problems.Add(ageProblem);
        }

        if (!PeopleFolder.ListNames.Contains(sex, StringComparer.Ordinal))
        {
            problems.Add($"the sex \"{PersonRules.Printable(sex)}\" is not {string.Join(" or ", PeopleFolder.ListNames)}");
        }

        if (photos.Count > PersonRules.MaxPhotos)
        {
            problems.Add($"{photos.Count} photos are more than {PersonRules.MaxPhotos}");
        }

        // Without the lists the id cannot be compared, so a null ends the call before the problems
        // collected so far are printed.
        var lists = PeopleCommand.ReadLists(folder, errors);
        if (lists == null)
        {
            return 1;
        }

        // When no list holds the id, FirstOrDefault gives a default pair whose Key is null, and
        // the pattern does not match.
        if (lists.FirstOrDefault(l => l.Value.Exists(p => p.Id == id)) is { Key: { } holder })
        {
            problems.Add($"the id \"{id}\" is taken in the {holder} list");
        }

        // ToList matters: a lazy query would read and decode the photos again whenever it is
        // enumerated.
        var checkedPhotos = photos.Select(PhotoCheck.Read).ToList();
        problems.AddRange(checkedPhotos.Select(p => p.Problem).OfType<string>());
        // Photos are named after the id in the order given: for "anna", a JPEG and a PNG become
        // anna-1.jpg and anna-2.png. The extension follows the decoded format, not the source
        // file's name.
        var names = checkedPhotos.Select((p, i) => string.Create(CultureInfo.InvariantCulture, $"{id}-{i + 1}{p.Extension}")).ToList();
        // The disk is searched only once everything else holds, because a bad id or a refused
        // photo, whose extension is empty, gives no usable name.
        if (problems.Count == 0)
        {
            problems.AddRange(names.Where(n => File.Exists(Path.Combine(folder.PhotoDirectory, n))).Select(n => $"photos/{n} exists already; remove it or pick another id"));
        }

        if (problems.Count > 0)
        {
            errors.WriteLine($"Not added: {string.Join("; ", problems)}.");
            return 1;
        }

        // Photos first, the list last: a list never names a photo that is not there yet.
        Directory.CreateDirectory(folder.PhotoDirectory);
        var written = new List<string>();
        try
        {
            for (var i = 0; i < names.Count; i++)
            {
                var path = Path.Combine(folder.PhotoDirectory, names[i]);
                AtomicFile.Write(path, checkedPhotos[i].Bytes!, overwrite: false);
                // Noted only after the write returned, so the rollback deletes just the files this
                // call made.
                written.Add(path);
            }

            lists[sex].Add(new PersonRecord { Id = id, Name = name, Age = age, Sex = sex, Photos = [.. names] });
            folder.Write(sex, lists[sex]);
        }
        catch
        {
            // When a photo or the list cannot be written, the photos copied so far are taken away
            // and the same exception goes on to the caller.
            written.ForEach(File.Delete);
            throw;
        }

        output.WriteLine($"Added {id} ({PersonRules.Printable(name)}, {age}) to the {sex} list with {PeopleCommand.Count(names.Count, "photo")}.");
        return 0;
    }

    public static int Remove(PeopleFolder folder, string id, TextWriter output, TextWriter errors)
    {
        var lists = PeopleCommand.ReadLists(folder, errors);
        if (lists == null)
        {
            return 1;
        }

        // With no match the default tuple has a null person, which is the not-found case.
        var (list, person) = lists.SelectMany(l => l.Value.Select(p => (l.Key, p))).FirstOrDefault(e => e.p.Id == id);
        if (person == null)
        {
            errors.WriteLine($"Not removed: no one has the id \"{PersonRules.Printable(id)}\".");
            return 1;
        }

        lists[list].RemoveAll(p => p.Id == id);
        // Written before any photo is deleted: if a deletion fails, a stray file is left over
        // rather than an entry without its photo.
        folder.Write(list, lists[list]);

        // Only plain names in the photo folder are deleted, and only those no one else is listed with.
        var stillUsed = lists.Values.SelectMany(l => l).SelectMany(p => p.Photos).ToHashSet(StringComparer.Ordinal);
        var deleted = 0;
        // stillUsed was built after RemoveAll, so the person's own removed entry does not hold the
        // photos back.
        foreach (var photo in person.Photos.Distinct().Where(p => p != null && !stillUsed.Contains(p)))
        {
            if (PhotoFiles.Resolve(folder.PhotoDirectory, photo, out _) is { } path && File.Exists(path))
            {
                File.Delete(path);
                deleted++;
            }
        }

        output.WriteLine($"Removed {id} ({PersonRules.Printable(person.Name)}) from the {list} list and deleted {PeopleCommand.Count(deleted, "photo")}.");
        return 0;
    }

    public static int Check(PeopleFolder folder, TextWriter output, TextWriter errors)
    {
        var problems = new List<string>();
        // Maps an id to the place it was first seen. It is declared outside the loop, so an id
        // used in both lists is found as well.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var people = 0;
        var photos = 0;
        foreach (var list in PeopleFolder.ListNames)
        {
            var file = list + ".json";
            if (!File.Exists(folder.ListPath(list)))
            {
                problems.Add($"{file} is missing: the server answers its list with an error");
                continue;
            }

            List<PersonRecord>? records;
            try
            {
                // Malformed JSON becomes a problem and the loop goes on; an I/O error leaves the
                // method as an exception.
                records = PeopleFolder.Parse(File.ReadAllBytes(folder.ListPath(list)));
            }
            catch (System.Text.Json.JsonException e)
            {
                problems.Add($"{file} is not a list of people: {e.Message}");
                continue;
            }

            if (records == null)
            {
                problems.Add($"{file} holds a null where a person belongs");
                continue;
            }

            for (var i = 0; i < records.Count; i++)
            {
                var person = records[i];
                var where = string.Create(CultureInfo.InvariantCulture, $"{file}, person {i + 1} ({PersonRules.Printable(person.Id ?? "no id")})");
                problems.AddRange(PersonRules.Problems(person, list).Select(p => $"{where}: {p}"));
                // TryAdd keeps the first holder, so a third person with the id is also reported
                // against the first. A null id is skipped here because PersonRules.Problems has
                // reported it already.
                if (person.Id != null && !ids.TryAdd(person.Id, where))
                {
                    problems.Add($"{where}: the id is taken by {ids[person.Id]} as well");
                }

                foreach (var photo in person.Photos)
                {
                    photos++;
                    problems.AddRange(PhotoProblem(folder, photo) is { } problem ? [$"{where}: {problem}"] : []);
                }

                people++;
            }
        }

        foreach (var problem in problems)
        {
            errors.WriteLine(problem);
        }

        // People in a list that is missing or cannot be parsed are not in these counts, while
        // photos given as web addresses are.
        var summary = $"{PeopleCommand.Count(people, "person", "people")} and {PeopleCommand.Count(photos, "photo")} checked";
        output.WriteLine(problems.Count == 0 ? $"{summary}: no problems." : $"{summary}: {PeopleCommand.Count(problems.Count, "problem")}.");
        return problems.Count == 0 ? 0 : 1;
    }

    // Addresses elsewhere are the photo host's business and are not fetched; names must be servable files here.
    private static string? PhotoProblem(PeopleFolder folder, string? photo)
    {
        if (photo != null && Uri.TryCreate(photo, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            return null;
        }

        if (PhotoFiles.Resolve(folder.PhotoDirectory, photo, out _) is not { } path)
        {
            return $"the photo entry \"{PersonRules.Printable(photo ?? "null")}\" is neither a photo file name nor an http(s) address";
        }

        // The picture is read and decoded in full, as Add does, so a missing or damaged file is
        // reported in the same words.
        return PhotoCheck.Read(path).Problem;
    }
}
