using System.Numerics;

namespace NineCalls.Engine;

/// <summary>How a surface looks: a colour (RGBA 0..1) tinted over an optional texture, lit by the scene's light unless unlit.
/// Share one material between many renderers: the backend draws renderers with the same mesh and material together.</summary>
public sealed class Material
{
    public Material() { }
    public Material(Vector4 color, string name = "Material") { this.color = color; this.name = name; }
    public Material(Material other)
    {
        name = other.name; color = other.color; emissive = other.emissive; texture = other.texture;
        transparent = other.transparent; unlit = other.unlit; doubleSided = other.doubleSided; fog = other.fog;
    }

    public string name { get; set; } = "Material";
    public Vector4 color { get; set; } = Vector4.One;
    /// <summary>Light the surface gives off itself (added after lighting); black = none.</summary>
    public Vector4 emissive { get; set; } = new(0, 0, 0, 1);
    public Texture2D? texture { get; set; }
    /// <summary>Blended with what is behind it using the colour's alpha; drawn after opaque surfaces, far to near.</summary>
    public bool transparent { get; set; }
    /// <summary>Ignores the light and the ambient: lamps, blackout overlays, sky.</summary>
    public bool unlit { get; set; }
    /// <summary>Draw both faces (leaves, flat signs).</summary>
    public bool doubleSided { get; set; }
    /// <summary>Whether distance fog applies.</summary>
    public bool fog { get; set; } = true;

    /// <summary>The designers' name for the texture.</summary>
    public Texture2D? mainTexture { get => texture; set => texture = value; }

    public static Material Lit(Vector4 color, string name = "Lit") => new(color, name);
    public static Material Unlit(Vector4 color, string name = "Unlit") => new(color, name) { unlit = true };

    public override string ToString() => name;
}
