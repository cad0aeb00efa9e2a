using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

// The marks: one-colour icons, white where the shape is, tinted by the image that shows them
// (the navigation and window buttons, the settings switches, the rows of the purchase and worker
// windows). Shapes are distances in a 128-pixel box, y up, like the painted icons.
public static partial class Icons
{
    static readonly Lazy<Sprite> chevronLeft = new(() => Mark("ChevronLeft", p => Chevron(new Vector2(Size - p.X, p.Y))));
    static readonly Lazy<Sprite> chevronRight = new(() => Mark("ChevronRight", Chevron));
    static readonly Lazy<Sprite> factory = new(() => Mark("Factory", FactoryShape));
    static readonly Lazy<Sprite> desk = new(() => Mark("Desk", DeskShape));
    static readonly Lazy<Sprite> gear = new(() => Mark("Gear", GearShape));
    static readonly Lazy<Sprite> speaker = new(() => Mark("Speaker", SpeakerShape));
    static readonly Lazy<Sprite> vibration = new(() => Mark("Vibration", VibrationShape));
    static readonly Lazy<Sprite> muted = new(() => Mark("Muted", MutedShape));
    static readonly Lazy<Sprite> calm = new(() => Mark("Calm", CalmShape));
    static readonly Lazy<Sprite> close = new(() => Mark("Close", CloseShape));
    static readonly Lazy<Sprite> playMark = new(() => Mark("Play", PlayShape));
    static readonly Lazy<Sprite> bolt = new(() => Mark("Bolt", BoltShape));
    static readonly Lazy<Sprite> coinMark = new(() => Mark("Coin", CoinShape));
    static readonly Lazy<Sprite> person = new(() => Mark("Person", PersonShape));
    static readonly Lazy<Sprite> squareRing = new(() => Mark("Ring", p => MathF.Abs(Sdf.Box(p, new Vector2(64, 64), new Vector2(58, 58), 40)) - 4f));
    static readonly Lazy<Sprite> up = new(() => Mark("Up", UpShape));
    static readonly Lazy<Sprite> lockMark = new(() => Mark("Lock", LockShape));
    static readonly Lazy<Sprite> crate = new(() => Mark("Crate", CrateShape));
    static readonly Lazy<Sprite> clock = new(() => Mark("Clock", ClockShape));
    static readonly Lazy<Sprite> padlock = new(() => Mark("Padlock", PadlockShape));
    static readonly Lazy<Sprite> wageClock = new(() => Mark("WageClock", WageClockShape));

    public static Sprite ChevronLeft => chevronLeft.Value;
    public static Sprite ChevronRight => chevronRight.Value;
    public static Sprite Factory => factory.Value;
    public static Sprite Desk => desk.Value;
    public static Sprite Gear => gear.Value;
    public static Sprite Speaker => speaker.Value;
    public static Sprite Vibration => vibration.Value;
    /// <summary>A speaker with a cross where its sound would be: silence.</summary>
    public static Sprite Muted => muted.Value;
    /// <summary>A low, gentle wave: calmer motion.</summary>
    public static Sprite Calm => calm.Value;
    public static Sprite Close => close.Value;
    /// <summary>A play triangle with rounded corners, for buttons that run an advertisement.</summary>
    public static Sprite PlayMark => playMark.Value;
    public static Sprite Bolt => bolt.Value;
    /// <summary>A coin with a groove round its face.</summary>
    public static Sprite CoinMark => coinMark.Value;
    public static Sprite Person => person.Value;
    /// <summary>A square frame with round corners: the highlight round a square button, a portrait's frame.</summary>
    public static Sprite SquareRing => squareRing.Value;
    /// <summary>A thick arrow up: a level to buy.</summary>
    public static Sprite Up => up.Value;
    /// <summary>A small lock: a row or a button not open yet.</summary>
    public static Sprite Lock => lockMark.Value;
    public static Sprite Crate => crate.Value;
    public static Sprite Clock => clock.Value;
    /// <summary>A padlock with its shackle on legs and a keyhole: a machine that is not bought yet.</summary>
    public static Sprite Padlock => padlock.Value;
    /// <summary>A clock with a heavier rim: the countdown to the next applicant.</summary>
    public static Sprite WageClock => wageClock.Value;

    /// <summary>A white mark whose opacity is the shape's coverage of each pixel.</summary>
    static Sprite Mark(string name, Func<Vector2, float> distance)
    {
        var texture = new Texture2D(Size, Size) { name = "Mark" + name };
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float d = distance(new Vector2(x + 0.5f, y + 0.5f));
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
        }
        texture.Apply();
        return new Sprite(texture, null, name);
    }

    // ---- Navigation and settings -------------------------------------------------------------

    static float Chevron(Vector2 p) => MathF.Min(Sdf.Segment(p, new(46, 22), new(86, 64)), Sdf.Segment(p, new(86, 64), new(46, 106))) - 11f;

    static float FactoryShape(Vector2 p)
    {
        // A low hall with a saw-tooth roof and a chimney.
        float hall = Sdf.Box(p, new Vector2(64, 38), new Vector2(52, 26));
        float teeth = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float x0 = 12 + 32 * i;
            teeth = MathF.Min(teeth, Sdf.Triangle(p, new(x0, 63), new(x0 + 32, 63), new(x0 + 32, 92)));
        }
        float chimney = Sdf.Box(p, new Vector2(100, 90), new Vector2(8, 26));
        float body = MathF.Min(hall, MathF.Min(teeth, chimney));
        // A door and two windows cut out.
        float door = Sdf.Box(p, new Vector2(64, 25), new Vector2(10, 14));
        float windows = MathF.Min(Sdf.Box(p, new Vector2(34, 42), new Vector2(9, 8)), Sdf.Box(p, new Vector2(94, 42), new Vector2(9, 8)));
        return MathF.Max(body, -MathF.Min(door, windows));
    }

    static float DeskShape(Vector2 p)
    {
        // A shop front: a scalloped awning over a counter.
        float awning = Sdf.Box(p, new Vector2(64, 92), new Vector2(54, 12));
        for (int i = 0; i < 4; i++) awning = MathF.Min(awning, Sdf.Circle(p, new Vector2(23.5f + 27 * i, 80), 13.5f));
        float counter = Sdf.Box(p, new Vector2(64, 34), new Vector2(50, 20));
        float posts = MathF.Min(Sdf.Box(p, new Vector2(20, 60), new Vector2(5, 14)), Sdf.Box(p, new Vector2(108, 60), new Vector2(5, 14)));
        float slot = Sdf.Box(p, new Vector2(64, 38), new Vector2(30, 5));
        return MathF.Max(MathF.Min(awning, MathF.Min(counter, posts)), -slot);
    }

    static float GearShape(Vector2 p)
    {
        var q = p - new Vector2(64, 64);
        float r = q.Length();
        float angle = MathF.Atan2(q.Y, q.X);
        // Eight teeth: the outline swells where the angle meets a tooth.
        float tooth = MathF.Cos(angle * 8f);
        float outer = 44f + 10f * Math.Clamp(tooth * 2.2f, -1f, 1f);
        return MathF.Max(r - outer, 18f - r);
    }

    static float SpeakerShape(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(36, 64), new Vector2(14, 18));
        float cone = Sdf.Triangle(p, new(36, 64), new(72, 104), new(72, 24));
        float speaker = MathF.Min(body, cone);
        var q = p - new Vector2(72, 64);
        float r = q.Length();
        float wave = MathF.Min(MathF.Abs(r - 22f) - 5f, MathF.Abs(r - 40f) - 5f);
        // Waves only to the right of the cone.
        wave = MathF.Max(wave, MathF.Abs(MathF.Atan2(q.Y, q.X)) * r - r * 0.75f);
        wave = MathF.Max(wave, 76 - p.X);
        return MathF.Min(speaker, wave);
    }

    static float MutedShape(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(30, 64), new Vector2(14, 18));
        float cone = Sdf.Triangle(p, new(30, 64), new(66, 104), new(66, 24));
        float cross = MathF.Min(Sdf.Segment(p, new(82, 48), new(114, 80)), Sdf.Segment(p, new(82, 80), new(114, 48))) - 6f;
        return MathF.Min(MathF.Min(body, cone), cross);
    }

    static float CalmShape(Vector2 p)
    {
        // A sine stroke of small height across the box, with round ends.
        const float from = 18f, to = 110f, height = 12f, thickness = 7f;
        float x = Math.Clamp(p.X, from, to);
        float k = MathF.PI * 2f / (to - from);
        float y = 64f + height * MathF.Sin((x - from) * k);
        float slope = height * k * MathF.Cos((x - from) * k);
        float across = MathF.Abs(p.Y - y) / MathF.Sqrt(1f + slope * slope);
        float beyond = MathF.Max(from - p.X, p.X - to);
        float d = beyond > 0 ? new Vector2(beyond, p.Y - y).Length() : across;
        return d - thickness;
    }

    static float VibrationShape(Vector2 p)
    {
        float phone = MathF.Abs(Sdf.Box(p, new Vector2(64, 64), new Vector2(22, 40), 8)) - 6f;
        float lines = float.MaxValue;
        foreach (float side in new[] { -1f, 1f })
        {
            lines = MathF.Min(lines, Sdf.Segment(p, new(64 + side * 38, 48), new(64 + side * 38, 80)) - 5f);
            lines = MathF.Min(lines, Sdf.Segment(p, new(64 + side * 54, 56), new(64 + side * 54, 72)) - 5f);
        }
        return MathF.Min(phone, lines);
    }

    static float CloseShape(Vector2 p) => MathF.Min(Sdf.Segment(p, new(24, 24), new(104, 104)), Sdf.Segment(p, new(24, 104), new(104, 24))) - 12f;

    static float PlayShape(Vector2 p) => Sdf.Triangle(p, new(30, 18), new(30, 110), new(110, 64)) - 4f;

    static float BoltShape(Vector2 p) => MathF.Min(Sdf.Triangle(p, new(74, 120), new(26, 58), new(70, 58)), Sdf.Triangle(p, new(58, 70), new(102, 70), new(54, 8)));

    static float CoinShape(Vector2 p)
    {
        float r = (p - new Vector2(64, 64)).Length();
        float disc = r - 56f;
        float groove = MathF.Abs(r - 40f) - 4f;
        return MathF.Max(disc, -groove);
    }

    static float PersonShape(Vector2 p)
    {
        float head = Sdf.Circle(p, new Vector2(64, 84), 24);
        float shoulders = MathF.Max(Sdf.Circle(p, new Vector2(64, 18), 46), p.Y - 50);
        return MathF.Min(head, shoulders);
    }

    // ---- Purchase windows ----------------------------------------------------------------------

    // A thick arrow pointing up: a shaft under a head (y up).
    static float UpShape(Vector2 p)
    {
        float shaft = Sdf.Box(p, new Vector2(64, 42), new Vector2(16, 30));
        float head = Sdf.Triangle(p, new(18, 66), new(110, 66), new(64, 114));
        return MathF.Min(shaft, head) - 2f;
    }

    static float LockShape(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(64, 44), new Vector2(40, 32), 10);
        var q = p - new Vector2(64, 80);
        float shackle = MathF.Max(MathF.Abs(q.Length() - 24f) - 8f, -q.Y - 4f);
        float hole = Sdf.Circle(p, new Vector2(64, 46), 8);
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    static float CrateShape(Vector2 p)
    {
        float outer = Sdf.Box(p, new Vector2(64, 64), new Vector2(48, 44), 8);
        float inner = Sdf.Box(p, new Vector2(64, 64), new Vector2(36, 32));
        float frame = MathF.Max(outer, -inner);
        float plank = Sdf.Box(p, new Vector2(64, 64), new Vector2(38, 6));
        return MathF.Min(frame, MathF.Max(plank, outer));
    }

    static float ClockShape(Vector2 p)
    {
        var c = new Vector2(64, 64);
        float ring = MathF.Abs((p - c).Length() - 46f) - 9f;
        float hands = MathF.Min(Sdf.Segment(p, c, new Vector2(64, 96)), Sdf.Segment(p, c, new Vector2(88, 64))) - 7f;
        return MathF.Min(ring, hands);
    }

    // ---- Worker windows ------------------------------------------------------------------------

    static float PadlockShape(Vector2 p)
    {
        float body = Sdf.Box(p, new Vector2(64, 44), new Vector2(40, 32), 10);
        float shackle = MathF.Max(MathF.Abs(Sdf.Circle(p, new Vector2(64, 80), 25)) - 8, 70 - p.Y);
        float legs = MathF.Min(Sdf.Box(p, new Vector2(39, 74), new Vector2(8, 8)), Sdf.Box(p, new Vector2(89, 74), new Vector2(8, 8)));
        float keyhole = MathF.Min(Sdf.Circle(p, new Vector2(64, 50), 8), Sdf.Box(p, new Vector2(64, 36), new Vector2(4, 12), 2));
        return MathF.Max(MathF.Min(body, MathF.Min(shackle, legs)), -keyhole);
    }

    static float WageClockShape(Vector2 p)
    {
        var c = new Vector2(64, 64);
        float rim = MathF.Abs(Sdf.Circle(p, c, 50)) - 8;
        float hands = MathF.Min(Sdf.Segment(p, c, new Vector2(64, 98)), Sdf.Segment(p, c, new Vector2(88, 64))) - 6;
        return MathF.Min(rim, hands);
    }
}
