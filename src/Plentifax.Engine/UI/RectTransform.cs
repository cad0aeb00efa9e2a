using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Axis-aligned rectangle: x and y are the minimum corner.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// The layout box of a user-interface element: anchors and pivot relative to the parent's box,
/// an anchored position and a size delta, in canvas units (y up).
/// </summary>
public partial class RectTransform : Transform
{
    Vector2 anchorMinV = new(0.5f, 0.5f);
    Vector2 anchorMaxV = new(0.5f, 0.5f);
    Vector2 pivotV = new(0.5f, 0.5f);
    Vector2 anchoredPositionV;
    Vector2 sizeDeltaV = new(100, 100);

    public Vector2 anchorMin { get => anchorMinV; set { anchorMinV = value; Changed(); } }
    public Vector2 anchorMax { get => anchorMaxV; set { anchorMaxV = value; Changed(); } }
    public Vector2 pivot { get => pivotV; set { pivotV = value; Changed(); } }
    public Vector2 anchoredPosition { get => anchoredPositionV; set { anchoredPositionV = value; Changed(); } }
    public Vector2 sizeDelta { get => sizeDeltaV; set { sizeDeltaV = value; Changed(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionV, base.localPosition.Z);
        set { anchoredPositionV = new Vector2(value.X, value.Y); base.localPosition = new Vector3(0, 0, value.Z); }
    }

    RectTransform? ParentRect => parent as RectTransform;

    /// <summary>The box in this element's own space: the pivot is at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotV.X * size.X, -pivotV.Y * size.Y, size.X, size.Y);
        }
    }

    // Every change of this box or of an ancestor bumps the version, so the size is kept until then.
    int sizeVersion = -1;
    Vector2 sizeCache;

    internal Vector2 Size()
    {
        if (sizeVersion == version) return sizeCache;
        var p = ParentRect;
        sizeCache = p == null ? sizeDeltaV : p.Size() * (anchorMaxV - anchorMinV) + sizeDeltaV;
        sizeVersion = version;
        return sizeCache;
    }

    /// <summary>Sets the size along the anchors so that the box is exactly <paramref name="size"/>.</summary>
    public void SetSize(Vector2 size)
    {
        var p = ParentRect;
        var ps = p?.Size() ?? Vector2.Zero;
        sizeDelta = size - ps * (anchorMaxV - anchorMinV);
    }

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        anchorMinV = Vector2.Zero;
        anchorMaxV = Vector2.One;
        sizeDeltaV = Vector2.Zero;
        anchoredPositionV = Vector2.Zero;
        Changed();
    }

    public override Vector3 localPosition
    {
        get => LocalTranslation();
        set
        {
            // Moving a layout box moves its anchored position by the same amount.
            var now = LocalTranslation();
            anchoredPositionV += new Vector2(value.X - now.X, value.Y - now.Y);
            base.localPosition = new Vector3(0, 0, value.Z);
        }
    }

    protected override Vector3 LocalTranslation()
    {
        var z = base.localPosition.Z;
        var p = ParentRect;
        if (p == null) return new Vector3(anchoredPositionV, z);
        var pr = p.rect;
        var aMin = pr.min + anchorMinV * pr.size;
        var aMax = pr.min + anchorMaxV * pr.size;
        var reference = aMin + (aMax - aMin) * pivotV;
        return new Vector3(reference + anchoredPositionV, z);
    }

    /// <summary>The four corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Whether a point in world (canvas) space lies inside the box.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        // A box scaled to nothing covers no point (the inverse would otherwise fall back to identity).
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inverse)) return false;
        var local = Vector3.Transform(new Vector3(p, 0), inverse);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
