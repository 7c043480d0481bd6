namespace NineCalls.Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n), with a small table of layer names.</summary>
public struct LayerMask
{
    static readonly string[] names = CreateNames();

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    static string[] CreateNames()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default"; n[1] = "TransparentFX"; n[2] = "Ignore Raycast"; n[4] = "Water"; n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer (the game names its own layers at start-up).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (names) names[layer] = name;
    }

    public static string LayerToName(int layer) => layer < 0 || layer > 31 ? "" : names[layer];

    public static int NameToLayer(string name)
    {
        lock (names)
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The mask of the given layer numbers.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) if (l >= 0 && l < 32) mask |= 1 << l;
        return mask;
    }
}
