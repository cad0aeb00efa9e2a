using System.Globalization;
using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// Makes an element tell a little more while the mouse rests on it: the shared tooltip shows what
/// <see cref="text"/> says, refreshed every frame, and nothing while it says null.
/// </summary>
public sealed class HoverTip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Func<string?> text = () => null;

    public void OnPointerEnter(PointerEventData e) => Tooltip.instance?.Show(this);

    public void OnPointerExit(PointerEventData e) => Tooltip.instance?.Hide(this);

    protected override void OnDisable() => Tooltip.instance?.Hide(this);
}

/// <summary>
/// The one tooltip of the screen: a small dark card just below (or, near the bottom, above) the
/// element under the mouse, kept inside the window.
/// </summary>
public sealed class Tooltip : Component
{
    public static Tooltip? instance;

    public RectTransform card = null!;
    public Text label = null!;
    /// <summary>The gap between the element and the card, in canvas units.</summary>
    public float gap = 14f;

    HoverTip? current;

    public HoverTip? Current => current;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Show(HoverTip tip)
    {
        current = tip;
        LateUpdate();
    }

    public void Hide(HoverTip tip)
    {
        if (current != tip) return;
        current = null;
        card.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (current == null) return;
        string? words = current.gameObject.ActiveInHierarchy ? current.text() : null;
        if (string.IsNullOrEmpty(words))
        {
            card.gameObject.SetActive(false);
            return;
        }
        label.text = words;
        card.gameObject.SetActive(true);
        Place(current.rectTransform);
    }

    void Place(RectTransform target)
    {
        var canvasRect = (RectTransform)card.parent!;
        var canvasSize = canvasRect.rect.size;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
        float bottom = MathF.Min(corners[0].Y, corners[2].Y), top = MathF.Max(corners[0].Y, corners[2].Y);
        var size = card.sizeDelta;
        float x = Math.Clamp((left + right) / 2f, size.X / 2f + 8f, canvasSize.X - size.X / 2f - 8f);
        // Below the element, unless that runs off the bottom.
        float y = bottom - gap - size.Y / 2f;
        if (y - size.Y / 2f < 8f) y = top + gap + size.Y / 2f;
        card.anchorMin = card.anchorMax = Vector2.Zero;
        card.anchoredPosition = new Vector2(x, y);
    }
}

/// <summary>What the tooltips say: how long until a store fills, or a price can be paid.</summary>
public static class TipTexts
{
    /// <summary>"Full in 2 min 30 s" at the machine's present pace; "Full" when it is; null when it is not making any.</summary>
    public static string? FullIn(MachineController machine)
    {
        int owned = InventoryManager.instance.GetProductAmount(machine.product);
        if (owned >= machine.currentStorage) return "Full";
        float seconds = SecondsPerProduct(machine);
        if (!machine.isUnlocked || seconds <= 0f || float.IsInfinity(seconds)) return null;
        // The product on the way now is partly made already.
        double done = machine.director!.duration > 0 ? Math.Clamp(machine.director.time / machine.director.duration, 0, 1) : 0;
        return "Full in " + Duration((float)((machine.currentStorage - owned - done) * seconds));
    }

    /// <summary>How long one product takes at the machine's pace now (a combo runs faster).</summary>
    public static float SecondsPerProduct(MachineController machine)
    {
        if (machine.director == null) return 0f;
        float speed = machine.comboController != null && machine.comboController.isInCombo ? machine.comboSpeed : machine.autonomousSpeed;
        return speed <= 0f ? 0f : (float)machine.director.duration / speed;
    }

    /// <summary>"Affordable in 1 min 5 s" at the present earning rate; null when it is affordable or no rate is known.</summary>
    public static string? AffordableIn(int price, EarningRate? earnings)
    {
        int coins = InventoryManager.instance.GetCoinAmount();
        if (coins >= price) return null;
        double rate = earnings?.CoinsPerSecond ?? 0;
        if (rate <= 0) return null;
        return "Affordable in " + Duration((float)((price - coins) / rate));
    }

    /// <summary>The coins of a shown price ("1200"), read off its label.</summary>
    public static int? PriceOf(Text? priceLabel)
    {
        if (priceLabel == null) return null;
        var digits = new string(priceLabel.text.Where(char.IsAsciiDigit).ToArray());
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int price) ? price : null;
    }

    /// <summary>"45 s", "2 min 30 s", "3 h 5 min": the two largest units, rounded up to a whole second.</summary>
    public static string Duration(float seconds)
    {
        long s = (long)MathF.Ceiling(MathF.Max(0f, MathF.Min(seconds, 99f * 3600f)));
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        if (h > 0) return m > 0 ? $"{h} h {m} min" : $"{h} h";
        if (m > 0) return sec > 0 ? $"{m} min {sec} s" : $"{m} min";
        return $"{sec} s";
    }
}

/// <summary>
/// The coins the desk earned lately: sales of the last five minutes of play, spread over the time
/// they came in (a minute at least, so one early sale does not promise a fortune).
/// </summary>
public sealed class EarningRate : Component
{
    public static EarningRate? instance;

    public const double Window = 300.0;
    public const double ShortestSpan = 60.0;

    // Room for a sale every two seconds over the window before the queue grows.
    readonly Queue<(double at, int coins)> sales = new(160);
    double since = double.NaN;

    protected override void Awake()
    {
        instance = this;
        since = Time.unscaledTimeAsDouble;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Record(int coins)
    {
        if (coins <= 0) return;
        double now = Time.unscaledTimeAsDouble;
        Forget(now);
        sales.Enqueue((now, coins));
    }

    // Sales older than the window never count again.
    void Forget(double now)
    {
        while (sales.Count > 0 && sales.Peek().at < now - Window) sales.Dequeue();
    }

    /// <summary>Coins a second at the pace of the recent sales; 0 before the first.</summary>
    public double CoinsPerSecond
    {
        get
        {
            double now = Time.unscaledTimeAsDouble;
            Forget(now);
            if (sales.Count == 0) return 0;
            double span = Math.Clamp(now - since, ShortestSpan, Window);
            int coins = 0;
            foreach (var (_, c) in sales) coins = checked(coins + c);
            return coins / span;
        }
    }
}
