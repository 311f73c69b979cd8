namespace Dating.Server.Operators;

/// <summary>Placeholder.</summary>
internal static class PeopleCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => 2;
}
