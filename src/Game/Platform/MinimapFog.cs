using System.Globalization;
using System.Numerics;
using System.Text;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>Which cells of the map the player has seen: a grid over the map's world rectangle. It is kept in
/// the preference store as one text, "v1:WxH:" followed by the cells as hexadecimal bits, row by row.</summary>
public sealed class MinimapFog
{
    public const string PrefsKey = "minimap_FogOfWar_values";
    const string Version = "v1";

    readonly bool[] revealed;
    int revealedCount;

    public MinimapFog(Rect worldRect, int columns, int rows)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "The fog needs at least one cell.");
        WorldRect = worldRect;
        Columns = columns;
        Rows = rows;
        revealed = new bool[columns * rows];
    }

    public Rect WorldRect { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int RevealedCount => revealedCount;
    /// <summary>Set when cells were revealed since the last <see cref="Encode"/>.</summary>
    public bool Dirty { get; private set; }

    public bool IsRevealed(int column, int row) => revealed[row * Columns + column];

    public void CellOf(Vector3 world, out int column, out int row)
    {
        column = Math.Clamp((int)MathF.Floor((world.X - WorldRect.x) / WorldRect.width * Columns), 0, Columns - 1);
        row = Math.Clamp((int)MathF.Floor((world.Z - WorldRect.y) / WorldRect.height * Rows), 0, Rows - 1);
    }

    /// <summary>Reveals every cell whose centre lies within <paramref name="radius"/> of <paramref name="world"/>
    /// (and the cell under it). Calls <paramref name="onRevealed"/> for each newly revealed cell; returns how many.</summary>
    public int Reveal(Vector3 world, float radius, Action<int, int>? onRevealed = null)
    {
        float cw = WorldRect.width / Columns, ch = WorldRect.height / Rows;
        int c0 = Math.Max(0, (int)MathF.Floor((world.X - radius - WorldRect.x) / cw));
        int c1 = Math.Min(Columns - 1, (int)MathF.Floor((world.X + radius - WorldRect.x) / cw));
        int r0 = Math.Max(0, (int)MathF.Floor((world.Z - radius - WorldRect.y) / ch));
        int r1 = Math.Min(Rows - 1, (int)MathF.Floor((world.Z + radius - WorldRect.y) / ch));
        CellOf(world, out int pc, out int pr);
        int added = 0;
        float r2 = radius * radius;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                float dx = WorldRect.x + (c + 0.5f) * cw - world.X;
                float dz = WorldRect.y + (r + 0.5f) * ch - world.Z;
                if (dx * dx + dz * dz > r2 && !(c == pc && r == pr)) continue;
                if (Set(c, r)) { added++; onRevealed?.Invoke(c, r); }
            }
        return added;
    }

    bool Set(int c, int r)
    {
        int i = r * Columns + c;
        if (revealed[i]) return false;
        revealed[i] = true;
        revealedCount++;
        Dirty = true;
        return true;
    }

    /// <summary>The stored text of this fog.</summary>
    public string Encode()
    {
        var sb = new StringBuilder(Version.Length + 12 + (revealed.Length + 3) / 4);
        sb.Append(Version).Append(':').Append(Columns.ToString(CultureInfo.InvariantCulture)).Append('x')
          .Append(Rows.ToString(CultureInfo.InvariantCulture)).Append(':');
        for (int i = 0; i < revealed.Length; i += 4)
        {
            int nibble = 0;
            for (int b = 0; b < 4; b++)
                if (i + b < revealed.Length && revealed[i + b]) nibble |= 8 >> b;
            sb.Append("0123456789abcdef"[nibble]);
        }
        Dirty = false;
        return sb.ToString();
    }

    /// <summary>Reads a stored text back. False (and nothing changed) when it is empty, of another size or unreadable.</summary>
    public bool TryDecode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(':');
        if (parts.Length != 3 || parts[0] != Version) return false;
        var dims = parts[1].Split('x');
        if (dims.Length != 2
            || !int.TryParse(dims[0], NumberStyles.None, CultureInfo.InvariantCulture, out int cols)
            || !int.TryParse(dims[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rows)
            || cols != Columns || rows != Rows) return false;
        string bits = parts[2];
        if (bits.Length != (revealed.Length + 3) / 4) return false;
        var read = new bool[revealed.Length];
        for (int k = 0; k < bits.Length; k++)
        {
            int nibble = HexValue(bits[k]);
            if (nibble < 0) return false;
            for (int b = 0; b < 4; b++)
            {
                int i = k * 4 + b;
                if (i < read.Length) read[i] = (nibble & (8 >> b)) != 0;
            }
        }
        revealedCount = 0;
        for (int i = 0; i < read.Length; i++) { revealed[i] = read[i]; if (read[i]) revealedCount++; }
        Dirty = false;
        return true;
    }

    static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
