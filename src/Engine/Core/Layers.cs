namespace Engine;

/// <summary>
/// Named layers shared by drawing and physics (32 of them, like a bit mask). The engine names only its
/// own; the game names the rest at start.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
    }

    /// <summary>Names a layer; naming it again the same is harmless, another name for a named layer is an error.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new InvalidOperationException($"layer name {name} is already layer {existing}");
        if (Names[layer] is { } taken && taken != name) throw new InvalidOperationException($"layer {layer} is already {taken}");
        Names[layer] = name;
    }

    /// <summary>Gives a free layer a name; returns its index.</summary>
    public static int Define(string name)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = 31; i > 0; i--)
            if (Names[i] == null) { Names[i] = name; return i; }
        throw new InvalidOperationException("no free layer left for " + name);
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    public const int AllLayers = ~0;
}
