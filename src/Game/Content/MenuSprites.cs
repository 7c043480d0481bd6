using System.Runtime.CompilerServices;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>The menu pictures as sprites, painted once per program run and shared by every menu visit.
/// <see cref="PrewarmNext"/> paints one missing picture at a time, so a screen shown before the menu can spread
/// the work over its frames.</summary>
public static class MenuSprites
{
    static readonly object gate = new();
    static readonly Sprite?[] plainCards = new Sprite?[MenuArt.EpisodeTitles.Length];
    static readonly Sprite?[] newCards = new Sprite?[MenuArt.EpisodeTitles.Length];
    static Sprite? phoneIcon;
    static Sprite? backdrop, logo, lockVeil, soundOn, soundOff, arrowLeft, arrowRight, dot, buttonFace, blank;

    public static Sprite Backdrop => Get(ref backdrop, () => MenuArt.Backdrop(), "MenuBackdrop");
    public static Sprite Logo => Get(ref logo, MenuArt.Logo, "MenuLogo");
    public static Sprite LockVeil => Get(ref lockVeil, MenuArt.LockVeil, "LockVeil");
    public static Sprite SoundOn => Get(ref soundOn, () => MenuArt.SoundIcon(true), "SoundOn");
    public static Sprite SoundOff => Get(ref soundOff, () => MenuArt.SoundIcon(false), "SoundOff");
    public static Sprite ArrowLeft => Get(ref arrowLeft, () => MenuArt.ArrowIcon(false), "ArrowLeft");
    public static Sprite ArrowRight => Get(ref arrowRight, () => MenuArt.ArrowIcon(true), "ArrowRight");
    public static Sprite Dot => Get(ref dot, () => MenuArt.Dot(), "Dot");
    public static Sprite ButtonFace => Get(ref buttonFace, () => MenuArt.ButtonFace(), "ButtonFace");
    public static Sprite PhoneIcon => Get(ref phoneIcon, MenuArt.PhoneIcon, "PhoneIcon");
    /// <summary>A transparent pixel (the unused element 0 of the card arrays).</summary>
    public static Sprite Blank => Get(ref blank, () => new MenuPixels(1, 1), "Blank");

    /// <summary>The plain card of episode <paramref name="episode"/> (1 to 9).</summary>
    public static Sprite PlainCard(int episode) { EnsureCards(episode); return plainCards[episode]!; }

    /// <summary>The highlighted card of the newest open episode.</summary>
    public static Sprite NewCard(int episode) { EnsureCards(episode); return newCards[episode]!; }

    /// <summary>Cards indexed by episode number, element 0 blank: the menu's <c>LevelCleared</c> and <c>Unlock</c> arrays.</summary>
    public static Sprite[] PlainCards() => CardArray(PlainCard);
    public static Sprite[] NewCards() => CardArray(NewCard);

    static Sprite[] CardArray(Func<int, Sprite> card)
    {
        var a = new Sprite[MenuArt.EpisodeTitles.Length];
        a[0] = Blank;
        for (int e = 1; e < a.Length; e++) a[e] = card(e);
        return a;
    }

    /// <summary>Paints the next picture not painted yet; false when all are ready.</summary>
    public static bool PrewarmNext()
    {
        lock (gate)
        {
            for (int e = 1; e < plainCards.Length; e++)
                if (plainCards[e] == null) { EnsureCards(e); return true; }
        }
        if (backdrop == null) { _ = Backdrop; return true; }
        if (logo == null) { _ = Logo; return true; }
        if (lockVeil == null) { _ = LockVeil; return true; }
        if (buttonFace == null) { _ = ButtonFace; _ = SoundOn; _ = SoundOff; _ = ArrowLeft; _ = ArrowRight; _ = Dot; _ = Blank; return true; }
        return false;
    }

    static void EnsureCards(int episode)
    {
        lock (gate)
        {
            if (plainCards[episode] != null) return;
            var (plain, lit) = MenuArt.EpisodeCards(episode);
            newCards[episode] = ToSprite(lit, $"Unlock{episode}");
            plainCards[episode] = ToSprite(plain, $"LevelCleared{episode}");
        }
    }

    static Sprite Get(ref Sprite? slot, Func<MenuPixels> paint, string name)
    {
        lock (gate) return slot ??= ToSprite(paint(), name);
    }

    /// <summary>A texture of the picture (its rows turned: textures count from the bottom) and a sprite over all of it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Sprite ToSprite(MenuPixels p, string name)
    {
        var tex = new Texture2D(p.Width, p.Height, name) { wrapMode = TextureWrapMode.Clamp };
        var bytes = tex.pixels;
        for (int y = 0; y < p.Height; y++)
        {
            int src = y * p.Width;
            int dst = (p.Height - 1 - y) * p.Width * 4;
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.Pixels[src + x];
                int i = dst + x * 4;
                bytes[i] = ToByte(c.X); bytes[i + 1] = ToByte(c.Y); bytes[i + 2] = ToByte(c.Z); bytes[i + 3] = ToByte(c.W);
            }
        }
        tex.Apply();
        return Sprite.Create(tex);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
