namespace Plentifax.Engine;

/// <summary>Keyframed tracks that an <see cref="Animator"/> state plays, relative to the animator's object.</summary>
public sealed class AnimationClip : KeyframedAnimation
{
    double? lengthV;

    public AnimationClip(string name = "Clip", double? length = null)
    {
        this.name = name;
        lengthV = length;
    }

    /// <summary>Seconds of one pass: the set value, or else the end of the last key.</summary>
    public float length
    {
        get => (float)(lengthV ?? ContentEnd);
        set => lengthV = value;
    }

    /// <summary>Applies the clip at <paramref name="time"/> to the objects below <paramref name="root"/>.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var track in tracks) track.Apply(track.Resolve(root), time);
    }
}
