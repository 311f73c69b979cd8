using BenchmarkDotNet.Attributes;
using Dating.App;

namespace Dating.Bench.App;

/// <summary>
/// One cursor step through 100,000 people of whom 10,000, scattered, are banned, beside the same steps with no bans.
/// </summary>
public class CursorStepBench
{
    private const int Steps = 100_000;
    private GameController.FakeUserData?[] people = [];
    private BanList banned = [];

    /// <summary>Builds the list and picks the banned people at random positions.</summary>
    [GlobalSetup]
    public void Setup()
    {
        people = Enumerable.Range(0, 100_000).Select(i => new GameController.FakeUserData { id = "p" + i, sex = "female" }).ToArray<GameController.FakeUserData?>();
        var random = new Random(11);
        banned = [.. Enumerable.Range(0, people.Length).OrderBy(_ => random.Next()).Take(10_000).Select(i => "p" + i)];
    }

    /// <summary>The baseline: steps through the list with nobody banned.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public int StepWithoutBans() => Walk([]);

    /// <summary>Steps through the list with 10,000 people banned.</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public int StepWith10000Banned() => Walk(banned);

    private int Walk(BanList bans)
    {
        GameController.ResetCatalogue();
        GameController.fakeUsersFemale = people;
        GameController.bannedIDs = bans;
        var found = 0;
        for (var i = 0; i < Steps; i++)
        {
            if (GameController.GetFakeUserData(Sex.Female, +1) != null)
            {
                found++;
            }
        }
        return found;
    }
}
