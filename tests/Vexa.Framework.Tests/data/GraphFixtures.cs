/*
 * Defines object shapes for storing and restoring graphs. GraphRecord gathers scalars, text,
 * arrays, collections, nested leaves and engine value types, and Sample fills it with telling
 * values. The smaller types each isolate one trait, such as a self-reference, a derived object
 * behind a base-typed field or a field typed object.
 */
using System.Numerics;
using Nestling.Engine;

namespace Vexa.Tests.data;

/// <summary>
/// The values have gaps and none is 0, so a leaf made without a Fruit, like the one labelled
/// "three" in Sample, holds a number that matches no name.
/// </summary>
public enum eFruit { Apple = 1, Pear = 4, Plum = 9 }

[Serializable]
public abstract class GraphBase
{
    public int BaseValue;
    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so storing this one
    /// takes a visit to the base type as well.
    /// </summary>
    private string _secret = "base";

    public string Secret { get => _secret; set => _secret = value; }
}

[Serializable]
public sealed class GraphLeaf
{
    public double Weight;
    public string? Label;
    public eFruit Fruit;
}

/// <summary>A record with every kind of member the framework stores.</summary>
[Serializable]
public sealed class GraphRecord : GraphBase
{
    public bool Flag;
    public byte Small;
    public short Short;
    public int Number;
    public long Big;
    public float Ratio;
    public double Precise;
    public char Letter;
    public decimal Money;
    public string? Name;
    public string? Nothing;
    public eFruit Fruit;
    public int[]? Numbers;
    public string?[]? Words;
    public eFruit[]? Fruits;
    public GraphLeaf?[]? Leaves;
    public List<int>? NumberList;
    public List<string>? WordList;
    public List<GraphLeaf>? LeafList;
    public Dictionary<string, int>? Counts;
    public Dictionary<int, GraphLeaf>? LeafById;
    public GraphLeaf? Child;
    public Vector2 V2;
    public Vector3 V3;
    public Quaternion Rotation;
    public Color Tint;
    public Color32 Pixel;

    /// <summary>
    /// Returns a fresh record on each call. Small is above the signed byte range, Big is three
    /// above the lowest long, Words and Leaves contain a null element, and Nothing stays null.
    /// </summary>
    public static GraphRecord Sample() => new()
    {
        BaseValue = -7, Secret = "숨김", Flag = true, Small = 200, Short = -12345, Number = 123456789, Big = long.MinValue + 3,
        Ratio = 0.25f, Precise = Math.PI, Letter = '알', Money = 12.345m, Name = "둥지 Nest", Fruit = eFruit.Pear,
        Numbers = [1, -2, int.MaxValue], Words = ["a", null, "다"], Fruits = [eFruit.Plum, eFruit.Apple],
        Leaves = [new GraphLeaf { Weight = 1.5, Label = "x", Fruit = eFruit.Plum }, null],
        NumberList = [5, 6], WordList = ["p", "q"], LeafList = [new GraphLeaf { Weight = 2, Fruit = eFruit.Apple }],
        Counts = new() { ["one"] = 1, ["two"] = 2 }, LeafById = new() { [3] = new GraphLeaf { Label = "three" } },
        Child = new GraphLeaf { Weight = -0.5, Label = "child", Fruit = eFruit.Pear },
        V2 = new(1, 2), V3 = new(3, 4, 5), Rotation = new(0.1f, 0.2f, 0.3f, 0.9f), Tint = new(0.1f, 0.5f, 1f, 0.75f),
        Pixel = new(10, 20, 30, 40),
    };
}

/// <summary>
/// Next can form a long chain or lead back to an earlier node.
/// </summary>
[Serializable]
public sealed class GraphNode
{
    public int Value;
    public GraphNode? Next;
}

[Serializable]
public class GraphAnimal
{
    public string Name = "";
}

[Serializable]
public sealed class GraphCat : GraphAnimal
{
    public int Lives = 9;
}

/// <summary>
/// The field is declared as the base type; if it holds a GraphCat, Lives survives only when the
/// runtime type is stored too.
/// </summary>
[Serializable]
public sealed class GraphZoo
{
    public GraphAnimal? Animal;
}

/// <summary>A type no read in the tests allows.</summary>
[Serializable]
public sealed class GraphIntruder
{
    public string Command = "rm -rf /";
}

[Serializable]
public sealed class GraphBag
{
    public object? Anything;
}
