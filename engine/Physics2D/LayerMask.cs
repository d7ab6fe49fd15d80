namespace Nestling.Engine;

/// <summary>
/// A set of the 32 object layers as bits (bit n = layer n). Layer names come from one table for the
/// whole program: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"; the others are
/// free until named with <see cref="SetLayerName"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    private static readonly string[] s_names = CreateNames();

    [SerializeField] private int _value;

    public LayerMask(int value) => _value = value;

    public int Value { readonly get => _value; set => _value = value; }

    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (_value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask._value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) EngineLog.Warning($"LayerMask.GetMask: no layer is named '{name}'");
            else mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_names)
        {
            for (int i = 0; i < LayerCount; i++)
                if (s_names[i] == layerName) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed layer or an index out of range.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        lock (s_names) return s_names[layer];
    }

    /// <summary>Names (or with an empty name, frees) a layer.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"layers are 0 to {LayerCount - 1}");
        name ??= "";
        lock (s_names)
        {
            if (name.Length > 0)
                for (int i = 0; i < LayerCount; i++)
                    if (i != layer && s_names[i] == name)
                        throw new ArgumentException($"layer {i} is already named '{name}'", nameof(name));
            s_names[layer] = name;
        }
    }

    private static string[] CreateNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    public readonly bool Equals(LayerMask other) => _value == other._value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => _value;
    public static bool operator ==(LayerMask a, LayerMask b) => a._value == b._value;
    public static bool operator !=(LayerMask a, LayerMask b) => a._value != b._value;
    public override readonly string ToString() => $"LayerMask(0x{_value:X8})";
}
