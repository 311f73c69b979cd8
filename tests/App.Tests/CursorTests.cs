/*
 * Checks how GameController.GetFakeUserData moves a cursor through the people lists, wrapping at
 * both ends and passing over banned identifiers. The lists, the bans and the cursors are static
 * state, so each test calls ResetCatalogue first, then sets what it needs, and only then steps.
 * One table covers single steps from a given position; the other changes the bans between steps to
 * show that the search follows the list's present content.
 */
using Dating.App;
using Xunit;
using Record = Dating.App.GameController.FakeUserData;

namespace Dating.App.Tests;

public class CursorTests
{
    /// <summary>
    /// The search goes on in the direction of the step, and forwards for step 0. With 4 and 0
    /// banned, step 0 at 4 tries 4, wraps to 0 and settles on 1. When no entry qualifies it must
    /// end with null instead of circling.
    /// </summary>
    public static TheoryData<string, int, int[], int, int, int?> Steps => new()
    {
        // case, list size (-1: absent, -2: 100 empty slots), banned positions, cursor, step, expected position (null: none)
        { "wraps past the end to 0", 5, [], 4, +1, 0 },
        { "wraps before the start to n - 1", 5, [], 0, -1, 4 },
        { "skips banned entries forwards", 5, [2, 3], 1, +1, 4 },
        { "a banned last entry passes the end", 5, [4], 3, +1, 0 },
        { "skips banned entries backwards", 5, [1, 2], 3, -1, 0 },
        { "step 0 stays on an entry that is not banned", 5, [], 2, 0, 2 },
        { "step 0 on a banned entry searches forwards", 5, [0], 0, 0, 1 },
        { "step 0 on the last entry, banned, wraps", 5, [4, 0], 4, 0, 1 },
        { "every entry banned gives none", 5, [0, 1, 2, 3, 4], 2, +1, null },
        { "every entry banned, step 0, gives none", 3, [0, 1, 2], 0, 0, null },
        { "an empty list gives none", 0, [], 0, +1, null },
        { "an absent list gives none", -1, [], 0, +1, null },
        { "a list of empty slots gives none", -2, [], 0, +1, null },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void CursorStep(string @case, int size, int[] banned, int cursor, int inc, int? expected)
    {
        GameController.ResetCatalogue();
        // Negative sizes are codes: -1 stands for a null list, while -2 takes what ParseList makes
        // of broken text, a list whose slots hold nobody.
        var list = size switch
        {
            -1 => null,
            -2 => GameController.ParseList("[{"),
            _ => Enumerable.Range(0, size).Select(i => new Record { id = "p" + i, sex = "female" }).ToArray<Record?>(),
        };
        GameController.fakeUsersFemale = list;
        GameController.bannedIDs = [.. banned.Select(i => "p" + i)];
        GameController.pointerArrayInUsersData[(int)Sex.Female] = cursor;

        var record = GameController.GetFakeUserData(Sex.Female, inc);

        Assert.True(expected == null ? record == null : record?.id == "p" + expected, @case);
        // The cursor's resting place is checked only when somebody was found.
        if (expected != null)
        {
            Assert.Equal(expected, GameController.pointerArrayInUsersData[(int)Sex.Female]);
        }
    }

    /// <summary>
    /// The change happens with the cursor on m3, and m0 is free in every case, so the second step
    /// tells the cases apart. Replacing b[0] leaves m3 and m2 banned, which gives m1; removing one
    /// of two m1 entries still leaves m1 and m2 banned, which gives m3.
    /// </summary>
    public static TheoryData<string, Action<BanList>, string> ChangesInPlace => new()
    {
        // case, change made to the bans [m1, m2] after a step to m3, the person shown two steps later (after m0)
        { "an added ban is skipped", b => b.Add("m3"), "m0" },
        { "cleared and refilled", b => { b.Clear(); b.Add("m3"); b.Add("m9"); }, "m1" },
        { "an entry replaced", b => b[0] = "m3", "m1" },
        { "an entry removed", b => b.RemoveAt(1), "m2" },
        { "one of two copies removed stays banned", b => { b.Add("m1"); b.Remove("m1"); }, "m3" },
        { "an entry inserted", b => b.Insert(0, "m3"), "m0" },
        { "the list swapped for another", b => GameController.bannedIDs = ["m3"], "m1" },
    };

    [Theory]
    [MemberData(nameof(ChangesInPlace))]
    public void BanMembershipFollowsTheListWhateverIsDoneToIt(string @case, Action<BanList> change, string expected)
    {
        GameController.ResetCatalogue();
        GameController.fakeUsersMale = Enumerable.Range(0, 4).Select(i => new Record { id = "m" + i, sex = "male" }).ToArray<Record?>();
        GameController.bannedIDs = ["m1", "m2"];
        // Stepping over the banned m1 and m2 before the change means that bans already used in a
        // search must not be remembered wrongly afterwards.
        Assert.Equal("m3", GameController.GetFakeUserData(Sex.Male, +1)?.id);

        change(GameController.bannedIDs);

        Assert.True(GameController.GetFakeUserData(Sex.Male, +1)?.id == "m0", @case);
        Assert.True(GameController.GetFakeUserData(Sex.Male, +1)?.id == expected, @case);
    }

    [Fact]
    public void GendersOtherThanTheTwoListsDrawOneOfThemEachStep()
    {
        GameController.ResetCatalogue();
        GameController.fakeUsersFemale = Enumerable.Range(0, 3).Select(i => new Record { id = "w" + i, sex = "female" }).ToArray<Record?>();
        GameController.fakeUsersMale = Enumerable.Range(0, 3).Select(i => new Record { id = "m" + i, sex = "male" }).ToArray<Record?>();
        // The first letter of the identifier tells which list a person came from. Forty steps give
        // both lists room to turn up without the test relying on an order.
        var seen = Enumerable.Range(0, 40).Select(_ => GameController.GetFakeUserData(Sex.All, +1)!.id[0]).ToHashSet();
        Assert.Equal(['m', 'w'], seen.Order());
        // Both lists are filled here, yet this value yields nobody, unlike Sex.All.
        Assert.Null(GameController.GetFakeUserData(Sex.Bigender, +1));
    }
}
