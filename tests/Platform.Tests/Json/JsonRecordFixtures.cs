/*
 * Record types for the JSON tests, covering scalars, enums, nullables, arrays, lists, nesting,
 * inheritance and generics. Many fields start with a value other than their type's default, so a
 * test can tell a field left alone from one that was set. The order of fields matters, because the
 * tests compare written text exactly.
 */
namespace Dating.Platform.Tests.Json;

/// <summary>
/// Numbers in JSON map by value, so 2 reads as Blue; reordering the names would change that.
/// </summary>
public enum Shade
{
    Red,
    Green,
    Blue,
}

public class Inner
{
    public string V = "inner default";
    public int[] Numbers = [];
}

public class Sample
{
    public int A = 7;
    public string? B = "default";
    public List<int>? C;
    public Inner? N;
    public float F;
    public bool Flag;
    public Shade E = Shade.Green;
    public long L;
    public double D;
    public int? Maybe;
    public Inner[]? Many;

    /// <summary>
    /// A public field that only the attribute keeps out of both reading and writing.
    /// </summary>
    [NonSerialized]
    public string Skipped = "not written";

    public Action? NotData;

    public string Property { get; set; } = "properties are not fields";
}

public class Person
{
    public string id = "";
    public string name = "";
    public int age;
    public int sex;
    public string[] photos = [];
}

public class Base
{
    public string First = "base";
}

public class Derived : Base
{
    public int Second = 2;
}

public class Envelope<T>
{
    public T[] Items = [];
}

public class Node
{
    public string Name = "";
    /// <summary>
    /// Lets a node point to itself, which gives the writer a loop to refuse.
    /// </summary>
    public Node? Next;
}
