using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// The game's colours: the product accents, the coin gold, the factory hall, the machines and the
/// screens. A colour that more than one model or screen shows lives here and nowhere else; a tint
/// that only one model uses (a plant's leaves, the cash register's display) stays with that model.
/// </summary>
public static class Palette
{
    // ---- Products and coins ------------------------------------------------------------------

    public static readonly Color Hanger = Color.Hex("#16A99C");     // teal
    public static readonly Color PaperClip = Color.Hex("#2F6FE4");  // blue
    public static readonly Color HairPin = Color.Hex("#EC4F93");    // pink
    public static readonly Color Nail = Color.Hex("#6E7C8C");       // steel grey
    public static readonly Color Star = Color.Hex("#EFA800");       // gold
    /// <summary>The coins' warm gold, on the counters, the coin icon and the buttons that pay.</summary>
    public static readonly Color Coin = Color.Hex("#FFBE2E");
    /// <summary>The coins' rim and the gold of pressed and shaded gold parts.</summary>
    public static readonly Color DeepGold = Color.Hex("#E49B12");
    /// <summary>The premium offer's and the top level's gold.</summary>
    public static readonly Color PremiumGold = Color.Hex("#F6B93B");
    public static readonly Color PremiumCream = Color.Hex("#FFF6DC");
    /// <summary>The padlock's brass.</summary>
    public static readonly Color Brass = Color.Hex("#C9A23A");

    /// <summary>The accent of a product's machine, icons and counters; grey for anything else.</summary>
    public static Color Of(ProductType p) => p switch
    {
        ProductType.Hanger => Hanger,
        ProductType.PaperClip => PaperClip,
        ProductType.HairPin => HairPin,
        ProductType.Nail => Nail,
        ProductType.Star => Star,
        _ => Locked,
    };

    // ---- The hall ----------------------------------------------------------------------------

    public static readonly Color Floor = Color.Hex("#E9E4DA");
    public static readonly Color Wall = Color.Hex("#F6F1E7");
    public static readonly Color Wood = Color.Hex("#C98B55");
    public static readonly Color Locked = Color.Hex("#B9BDC4");
    public static readonly Color Trim = Color.Hex("#D9D1C3");
    public static readonly Color Skirting = Color.Hex("#8C7B6B");
    public static readonly Color Chrome = Color.Hex("#C9D2DC");
    public static readonly Color Rope = Color.Hex("#D94A56");
    public static readonly Color Leaf = Color.Hex("#4CAF6A");
    public static readonly Color Terracotta = Color.Hex("#D9804E");
    public static readonly Color Glass = Color.Hex("#BFE6F7");

    // ---- The machines ------------------------------------------------------------------------

    public static readonly Color Steel = Color.Hex("#C9CED6");
    public static readonly Color DarkSteel = Color.Hex("#4A5260");
    public static readonly Color Rubber = Color.Hex("#2E3038");
    public static readonly Color Panel = Color.Hex("#F4F3EE");
    public static readonly Color Knob = Color.Hex("#E8504A");
    public static readonly Color Crate = Wood;
    public static readonly Color Mat = Color.Hex("#D6D0C4");
    public static readonly Color Tarp = Color.Hex("#9EA3AB");
    public static readonly Color Fever = Color.Hex("#FF8A1F");
    /// <summary>What asks to be touched: the rings round controls and buttons, the pointing arrows.</summary>
    public static readonly Color Highlight = Color.Hex("#FFD23F");

    /// <summary>A lighter shade of an accent, for trims and the parts that catch the eye.</summary>
    public static Color Light(Color c, float amount = 0.35f) => Color.LerpUnclamped(c, Color.white, amount);

    public static Color Dark(Color c, float amount = 0.3f) => Color.LerpUnclamped(c, Color.black, amount);

    /// <summary>The smallest contrast between words or icons and what is behind them that reads easily.</summary>
    public const float ReadableContrast = 4.5f;

    /// <summary>How far apart two colours are in lightness, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);
    }

    /// <summary>A product's colour for its amounts on the cards: deepened where it is too light to read on them.</summary>
    public static Color TextOf(ProductType p) => Readable(Of(p), PremiumCream);

    /// <summary>The colour, darkened just enough to read on <paramref name="against"/>.</summary>
    public static Color Readable(Color c, Color against, float contrast = ReadableContrast)
    {
        for (float amount = 0f; amount < 1f; amount += 0.02f)
        {
            var shade = Dark(c, amount);
            if (Contrast(shade, against) >= contrast) return shade;
        }
        return Color.black;
    }

    // ---- People ------------------------------------------------------------------------------

    // Skin tones of the customers and the workers.
    public static readonly Color SkinPale = Color.Hex("#FFE0C4");
    public static readonly Color SkinLight = Color.Hex("#F6CFA9");
    public static readonly Color SkinMedium = Color.Hex("#E0A577");
    public static readonly Color SkinTan = Color.Hex("#C68642");
    public static readonly Color SkinDark = Color.Hex("#8D5524");
    public static readonly Color Eye = Color.Hex("#2A2A35");
    public static readonly Color Cheek = Color.Hex("#F79A9A");
    public static readonly Color Shoe = Color.Hex("#3A3A44");
    public static readonly Color Mouth = Color.Hex("#9B3B3B");
    public static readonly Color HardHatYellow = Color.Hex("#FFC21A");
    public static readonly Color HardHatOrange = Fever;
    public static readonly Color Glove = Color.white;
    public static readonly Color GloveCrease = Color.Hex("#C9CDD8");

    // ---- The screens -------------------------------------------------------------------------

    public static readonly Color Ink = Color.Hex("#2B2D42");
    public static readonly Color SoftInk = Color.Hex("#6B7084");
    public static readonly Color CardWhite = Color.white;
    public static readonly Color Divider = Color.Hex("#E6E8EF");
    public static readonly Color RowGrey = Color.Hex("#F2F4F8");
    public static readonly Color ShortGrey = Color.Hex("#AEB3C2");
    public static readonly Color SwitchGrey = Color.Hex("#C5C9D3");
    /// <summary>Sell, buy and every "on": the green of a thing that can be done now.</summary>
    public static readonly Color Go = Color.Hex("#27B84A");
    public static readonly Color Gain = Color.Hex("#1E9E3E");
    public static readonly Color Accept = Color.Hex("#2D7FF9");
    /// <summary>What an advertisement pays for.</summary>
    public static readonly Color Rewarded = Color.Hex("#8B3FE6");
    public static readonly Color Reject = Color.Hex("#F0524F");
    public static readonly Color Full = Color.Hex("#E5353A");
    /// <summary>Notice marks, wages owed, a storage that is full.</summary>
    public static readonly Color Warning = Color.Hex("#E5484D");
    public static readonly Color Workshop = Color.Hex("#FF8A3D");
    public static readonly Color Backdrop = new(0.08f, 0.09f, 0.14f, 0.5f);
    public static readonly Color Notice = new(0.1f, 0.11f, 0.16f, 0.9f);

    // The house advertisement and the loading screen: their own, softer ink on cream.
    public static readonly Color AdInk = Color.Hex("#22313F");
    public static readonly Color AdSoftInk = Color.Hex("#5C6B7A");
    public static readonly Color Cream = Color.Hex("#FFF8EC");
}
