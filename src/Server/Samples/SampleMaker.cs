using Dating.Server.People;

namespace Dating.Server.Samples;

/// <summary>Draws the sample people and their photos into a data folder.</summary>
public static class SampleMaker
{
    /// <summary>Writes "female.json", "male.json" and "photos/" into <paramref name="target"/>; returns the number of photos drawn.</summary>
    public static int Write(string target)
    {
        var folder = new PeopleFolder(target);
        Directory.CreateDirectory(folder.PhotoDirectory);
        var painter = new PortraitPainter();
        var count = 0;
        foreach (var (list, people) in new[] { ("female", SamplePeople.Women), ("male", SamplePeople.Men) })
        {
            foreach (var person in people)
            {
                var look = LookMaker.For(person);
                var names = person.PhotoNames;
                for (var i = 0; i < names.Count; i++)
                {
                    File.WriteAllBytes(Path.Combine(folder.PhotoDirectory, names[i]), painter.Paint(person, look, i));
                    count++;
                }
            }

            folder.Write(list, [.. people.Select(p => new PersonRecord { Id = p.Id, Name = p.Name, Age = p.Age, Sex = p.Sex, Photos = [.. p.PhotoNames] })]);
        }

        return count;
    }
}
