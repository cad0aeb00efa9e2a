/*
 * Turns the active canvas trees into a flat list of image and text commands. Collect refreshes the
 * canvases, then DrawWalk descends each tree and lets UiWalk.Enter fold groups and masks into a
 * state passed by value, so siblings do not affect one another. Graphics that remain visible go to
 * EmitImage or EmitText, which map their corners to pixels through ToScreen. Nothing is kept
 * between calls.
 */
using System.Numerics;

namespace Plentifax.Engine;

/// <summary>What the canvases show, as a list of draw commands the window turns into pixels.</summary>
internal sealed class UiDrawList(UiSystem ui)
{
    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what the canvases show, in drawing order:
    /// canvases by sorting order, then parents before children and children in order. Fully
    /// transparent graphics are left out. Reusing the list makes this free of allocations.
    /// </summary>
    internal void Collect(List<UiDrawCommand> into)
    {
        into.Clear();
        // Must run before the loop: it rebuilds ui.roots in sorting order and updates the scale
        // factors read below. It does not rebuild layouts that are due.
        ui.UpdateCanvases();
        float h = ui.engine.input.screenSize.Y;
        foreach (var canvas in ui.roots) DrawWalk(canvas.transform, UiWalk.Initial, canvas.scaleFactor, h, into);
    }

    static void DrawWalk(Transform t, UiWalk.WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        var go = t.gameObject;
        // Returning here drops the whole subtree, so children under a plain Transform are not
        // drawn either.
        if (!go.ActiveSelf || go.IsDestroyed || t is not RectTransform rt) return;
        // Entered before the graphics are read, so an object's own group and mask apply to its own
        // graphics as well as to its children.
        s = UiWalk.Enter(go, s, scale, h);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            var tint = g.tintOwner is { } b && b.isActiveAndEnabled ? b.CurrentTint(s.interactable) : Color.white;
            var color = g.color * tint;
            // Group alpha multiplies in last: a graphic at 0.8 with a white tint under two groups
            // of 0.5 ends at 0.8 * 0.25 = 0.2.
            color = color with { a = color.a * s.alpha };
            if (color.a <= 0f) continue;
            if (g is Image img) EmitImage(img, rt, color, s, scale, h, into);
            else if (g is Text txt) EmitText(txt, rt, color, s, scale, h, into);
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawWalk(children[i], s, scale, h, into);
    }

    /// <summary>
    /// Scales canvas units to pixels and flips Y, since the result counts down from the top: with h
    /// 1080 and scale 2, a world Y of 100 becomes 880.
    /// </summary>
    static Vector2 ToScreen(Vector3 local, in Matrix4x4 m, float scale, float h)
    {
        var w = Vector3.Transform(local, m);
        return new Vector2(w.X * scale, h - w.Y * scale);
    }

    /// <summary>
    /// World length of one local unit along the axis, taken from a matrix row, so turning in the
    /// plane leaves it unchanged. Z is left out: a card turned 60 degrees about Y gives 0.5 for
    /// axis 0.
    /// </summary>
    static float AxisScale(in Matrix4x4 m, int axis) =>
        axis == 0 ? MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) : MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);

    static void EmitImage(Image img, RectTransform rt, Color color, in UiWalk.WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        bool filled = img.type == ImageType.Filled;
        float amount = filled ? img.fillAmount : 1f;
        // An empty fill adds no command, so its shadow disappears too.
        if (amount <= 0f) return;
        var r = rt.rect;
        var sprite = img.sprite;
        // The size checks keep the ratios below from dividing by zero; an image that fails them
        // keeps its full box.
        if (img.preserveAspect && sprite != null && sprite.rect.width > 0 && sprite.rect.height > 0 && r.width > 0 && r.height > 0)
        {
            float spriteRatio = sprite.rect.width / sprite.rect.height;
            // A sprite wider than the box keeps the width and loses height, otherwise the reverse.
            // The pivot shares out the spare room: a square sprite in a 200 by 100 box becomes 100
            // wide, moved right by 50 at pivot 0.5.
            if (spriteRatio > r.width / r.height)
            {
                float old = r.height, height = r.width / spriteRatio;
                r = new Rect(r.x, r.y + (old - height) * rt.pivot.Y, r.width, height);
            }
            else
            {
                float old = r.width, width = r.height * spriteRatio;
                r = new Rect(r.x + (old - width) * rt.pivot.X, r.y, width, r.height);
            }
        }
        var uvBox = new Rect(0, 0, 1, 1);
        if (sprite != null && sprite.texture.width > 0 && sprite.texture.height > 0)
        {
            float tw = sprite.texture.width, th = sprite.texture.height;
            // Pixels to texture fractions: a sprite at x 64, 32 wide, in a 256 wide texture gives
            // x 0.25 and width 0.125.
            uvBox = new Rect(sprite.rect.x / tw, sprite.rect.y / th, sprite.rect.width / tw, sprite.rect.height / th);
        }

        // Straight fills are cut here, so the window only ever cuts radial ones.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var fill = UiFill.None;
        if (filled && amount < 1f)
        {
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal:
                    // At amount 0.3, Right keeps 0.7 to 1, and any other origin keeps 0 to 0.3.
                    if (img.fillOrigin == FillOrigin.Right) u0 = 1f - amount; else u1 = amount;
                    break;
                case FillMethod.Vertical:
                    if (img.fillOrigin == FillOrigin.Top) v0 = 1f - amount; else v1 = amount;
                    break;
                default:
                    fill = UiFill.Radial360;
                    break;
            }
        }
        var m = rt.localToWorldMatrix;
        // The same fractions cut the corners here and the uv below, so a partial fill crops the
        // picture instead of squeezing it.
        float x0 = r.x + r.width * u0, x1 = r.x + r.width * u1, y0 = r.y + r.height * v0, y1 = r.y + r.height * v1;
        float elementScale = MathF.Min(AxisScale(m, 0), AxisScale(m, 1)) * scale;
        var cmd = new UiDrawCommand
        {
            kind = UiDrawKind.Image,
            source = rt.gameObject,
            bottomLeft = ToScreen(new Vector3(x0, y0, 0), m, scale, h),
            topLeft = ToScreen(new Vector3(x0, y1, 0), m, scale, h),
            topRight = ToScreen(new Vector3(x1, y1, 0), m, scale, h),
            bottomRight = ToScreen(new Vector3(x1, y0, 0), m, scale, h),
            color = color,
            clipped = s.clipped,
            clip = s.clip,
            texture = sprite?.texture,
            uv = new Rect(uvBox.x + uvBox.width * u0, uvBox.y + uvBox.height * v0, uvBox.width * (u1 - u0), uvBox.height * (v1 - v0)),
            fill = fill,
            fillAmount = fill == UiFill.None ? 1f : amount,
            fillOrigin = img.fillOrigin,
            fillClockwise = img.fillClockwise,
        };
        float radius = img.cornerRadius * elementScale;
        // Capped at half the shorter side on screen, so opposite corners cannot overlap; the
        // corners must already be set.
        cmd.cornerRadius = MathF.Max(0f, MathF.Min(radius, MathF.Min(cmd.width, cmd.height) * 0.5f));
        if (img.shadow)
        {
            // The light comes from above the screen: a turned card keeps its shadow below it.
            cmd.shadow = true;
            cmd.shadowColor = img.shadowColor with { a = img.shadowColor.a * color.a };
            // Y is negated because screen Y runs downwards. The element's rotation is not applied.
            cmd.shadowOffset = new Vector2(img.shadowOffset.X, -img.shadowOffset.Y) * elementScale;
            cmd.shadowSoftness = img.shadowSoftness * elementScale;
        }
        into.Add(cmd);
    }

    static void EmitText(Text txt, RectTransform rt, Color color, in UiWalk.WalkState s, float scale, float h, List<UiDrawCommand> into)
    {
        if (txt.text.Length == 0) return;
        var r = rt.rect;
        var (laid, size, lines) = txt.Layout();
        if (size <= 0f) return;
        var m = rt.localToWorldMatrix;
        // Kept apart for uneven scaling: font size and line height follow sy, the wrap width
        // follows sx, and the outline takes the smaller.
        float sx = AxisScale(m, 0) * scale, sy = AxisScale(m, 1) * scale;
        var cmd = new UiDrawCommand
        {
            kind = UiDrawKind.Text,
            source = rt.gameObject,
            bottomLeft = ToScreen(new Vector3(r.xMin, r.yMin, 0), m, scale, h),
            topLeft = ToScreen(new Vector3(r.xMin, r.yMax, 0), m, scale, h),
            topRight = ToScreen(new Vector3(r.xMax, r.yMax, 0), m, scale, h),
            bottomRight = ToScreen(new Vector3(r.xMax, r.yMin, 0), m, scale, h),
            color = color,
            clipped = s.clipped,
            clip = s.clip,
            text = laid,
            fontSize = size * sy,
            lineHeight = size * HeadlessTextMeasurer.LineHeightFactor * txt.lineSpacing * sy,
            lineCount = lines,
            alignment = txt.alignment,
            bold = txt.bold,
            wrapWidth = txt.wrap ? r.width * sx : 0f,
            outline = txt.outline,
            outlineColor = txt.outlineColor with { a = txt.outlineColor.a * color.a },
            outlineWidth = txt.outlineWidth * MathF.Min(sx, sy),
        };
        var edge = cmd.topRight - cmd.topLeft;
        // Measured with Y downwards, so text turned 90 degrees counter-clockwise on the canvas
        // gets -90. A top edge of no length gives 0.
        cmd.rotation = edge == Vector2.Zero ? 0f : MathF.Atan2(edge.Y, edge.X) * Mathf.Rad2Deg;
        into.Add(cmd);
    }
}
