using System.Numerics;
using Plentifax.Engine;

namespace Plentifax;

/// <summary>
/// A machine's combo bar: one segment fills for every step the player does mostly by hand. A full
/// bar starts combo mode (the fever) with particles, decorations, a loop and shaking; when the
/// combo's products are done the bar empties segment by segment, from the top down.
/// </summary>
public sealed class ComboBarController : Component
{
    static readonly Vector3 empty = new(1f, 0f, 1f);

    /// <summary>The segments, index 0 first to fill.</summary>
    public GameObject[] parts = [];
    public int maxComboLevel;
    public int comboLevel;
    public bool isInCombo;
    public MachineController machine = null!;
    public ParticleSystem? feverParticles;
    /// <summary>Shown only during combo mode.</summary>
    public GameObject[] feverObjects = [];

    // Set up as soon as the bar exists rather than at its first frame: a machine opened and sent
    // into a rewarded combo in the same frame would otherwise meet a bar that knows no machine yet,
    // and the late set-up would then empty a bar that is already full.
    protected override void Awake()
    {
        maxComboLevel = parts.Length;
        machine = GetComponentInParent<MachineController>()!;
        InitParts();
    }

    public void InitParts()
    {
        foreach (var part in parts)
        {
            part.transform.localScale = empty;
            part.SetActive(false);
        }
    }

    public void IncreaseComboLevel()
    {
        var part = parts[comboLevel];
        // A segment still shrinking from the last combo starts again from empty.
        Tween.Cancel(part);
        part.transform.localScale = empty;
        part.SetActive(true);
        Tween.Scale(part.transform, Vector3.One, 0.2f).SetRecyclable().SetEase(Ease.OutBack);
        comboLevel = Math.Clamp(comboLevel + 1, 0, maxComboLevel);
        if (comboLevel == maxComboLevel) EnableComboMode();
    }

    public void EnableComboMode()
    {
        feverParticles?.Play();
        machine.EnableCombo();
        isInCombo = true;
        foreach (var o in feverObjects) o.SetActive(true);
        // A rewarded combo shows a full bar whatever the level was.
        foreach (var part in parts)
        {
            part.SetActive(true);
            Tween.Scale(part.transform, Vector3.One, 0.2f).SetRecyclable().SetEase(Ease.OutBack);
        }
    }

    public void DisableComboMode()
    {
        machine.DisableCombo();
        feverParticles?.Stop(true, ParticleStopBehavior.StopEmitting);
        comboLevel = 0;
        isInCombo = false;
        // From the top down: the last segment at once, each one below 0.15 s later.
        for (int k = 0; k < parts.Length; k++)
        {
            var part = parts[parts.Length - 1 - k];
            Tween.Cancel(part);
            Tween.Scale(part.transform, empty, 0.2f).SetRecyclable().SetDelay(0.15f * k).OnComplete(static p => p.SetActive(false), part);
        }
        foreach (var o in feverObjects) o.SetActive(false);
    }
}
