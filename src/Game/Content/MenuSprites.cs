using System.Numerics;
using System.Runtime.CompilerServices;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>The menu pictures as sprites, painted once per program run and shared by every menu visit.
/// The episode cards are handed out at once with blank textures and painted later, one episode at a time
/// (<see cref="PaintNextCard"/>): a screen before the menu, or the menu itself, spreads the work over frames.</summary>
public static class MenuSprites
{
    static readonly object gate = new();
    static readonly Sprite?[] plainCards = new Sprite?[MenuArt.EpisodeTitles.Length];
    static readonly Sprite?[] newCards = new Sprite?[MenuArt.EpisodeTitles.Length];
    static readonly bool[] cardsPainted = new bool[MenuArt.EpisodeTitles.Length];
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

    /// <summary>The plain card of episode <paramref name="episode"/> (1 to 9); its picture may still be being painted.</summary>
    public static Sprite PlainCard(int episode) { EnsureCardSprites(episode); return plainCards[episode]!; }

    /// <summary>The highlighted card of the newest open episode; its picture may still be being painted.</summary>
    public static Sprite NewCard(int episode) { EnsureCardSprites(episode); return newCards[episode]!; }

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

    /// <summary>True once both cards of every episode are painted.</summary>
    public static bool AllCardsPainted
    {
        get { lock (gate) { for (int e = 1; e < cardsPainted.Length; e++) if (!cardsPainted[e]) return false; return true; } }
    }

    /// <summary>Paints the cards of the next episode not painted yet, nearest to <paramref name="nearEpisode"/> first;
    /// false when there was none left.</summary>
    public static bool PaintNextCard(int nearEpisode = 1)
    {
        lock (gate)
        {
            int best = -1;
            for (int e = 1; e < cardsPainted.Length; e++)
                if (!cardsPainted[e] && (best < 0 || Math.Abs(e - nearEpisode) < Math.Abs(best - nearEpisode))) best = e;
            if (best < 0) return false;
            PaintCards(best);
            return true;
        }
    }

    /// <summary>Paints every card still blank (tests, and a menu that opens on its episode page).</summary>
    public static void PaintAllCards()
    {
        while (PaintNextCard()) { }
    }

    /// <summary>Paints the next missing picture (cards first); false when all are ready.</summary>
    public static bool PrewarmNext()
    {
        if (PaintNextCard()) return true;
        if (backdrop == null) { _ = Backdrop; return true; }
        if (logo == null) { _ = Logo; return true; }
        if (lockVeil == null) { _ = LockVeil; return true; }
        if (buttonFace == null) { _ = ButtonFace; _ = SoundOn; _ = SoundOff; _ = ArrowLeft; _ = ArrowRight; _ = Dot; _ = Blank; return true; }
        return false;
    }

    static void EnsureCardSprites(int episode)
    {
        lock (gate)
        {
            if (plainCards[episode] != null) return;
            newCards[episode] = Sprite.Create(new Texture2D(MenuArt.CardWidth, MenuArt.CardHeight, $"Unlock{episode}") { wrapMode = TextureWrapMode.Clamp });
            plainCards[episode] = Sprite.Create(new Texture2D(MenuArt.CardWidth, MenuArt.CardHeight, $"LevelCleared{episode}") { wrapMode = TextureWrapMode.Clamp });
        }
    }

    static void PaintCards(int episode)
    {
        EnsureCardSprites(episode);
        var (plain, lit) = MenuArt.EpisodeCards(episode);
        CopyInto(lit, newCards[episode]!.texture);
        CopyInto(plain, plainCards[episode]!.texture);
        cardsPainted[episode] = true;
    }

    static Sprite Get(ref Sprite? slot, Func<MenuPixels> paint, string name)
    {
        lock (gate) return slot ??= ToSprite(paint(), name);
    }

    /// <summary>A texture of the picture and a sprite over all of it.</summary>
    public static Sprite ToSprite(MenuPixels p, string name)
    {
        var tex = new Texture2D(p.Width, p.Height, name) { wrapMode = TextureWrapMode.Clamp };
        CopyInto(p, tex);
        return Sprite.Create(tex);
    }

    /// <summary>Writes the picture into a texture of its size (its rows turned: textures count from the bottom)
    /// and marks the texture changed, so the renderer uploads it again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CopyInto(MenuPixels p, Texture2D tex)
    {
        if (tex.width != p.Width || tex.height != p.Height) throw new ArgumentException($"A {p.Width}x{p.Height} picture does not fit texture '{tex.name}'.");
        var bytes = tex.pixels;
        var src = p.Pixels;
        int w = p.Width;
        for (int y = 0; y < p.Height; y++)
        {
            var row = src.AsSpan(y * w, w);
            var dst = bytes.AsSpan((p.Height - 1 - y) * w * 4, w * 4);
            for (int x = 0; x < row.Length; x++)
            {
                var c = Vector4.Clamp(row[x], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
                int i = x * 4;
                dst[i] = (byte)c.X; dst[i + 1] = (byte)c.Y; dst[i + 2] = (byte)c.Z; dst[i + 3] = (byte)c.W;
            }
        }
        tex.Apply();
    }
}
