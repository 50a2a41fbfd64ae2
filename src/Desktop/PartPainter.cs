/*
 * Draws scene parts straight into the current raylib frame, so calls must come between the start
 * and end of drawing, and later calls cover earlier ones. Positions arrive as screen pixels
 * marking a part's centre, and sizes in scene units become pixels through the node's scale and
 * `ppu`; particles go through the camera instead, and overlay labels carry their own pixel box.
 * Text is measured with the font before it is placed, and tints pass through one colour
 * conversion. The scissor is changed only while a typing box draws its contents, then put back.
 */
using System.Numerics;
using Pebblonia.Platform;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>How each kind of part looks: a picture, a label's lines, a button, a typing box, the particles, an overlay label.</summary>
sealed unsafe class PartPainter(PictureCache pictures, GameFont font, Scissor scissor)
{
    /// <summary>
    /// Reused for every star: the centre, ten outline points and the first outline point again to
    /// close the fan.
    /// </summary>
    readonly Vector2[] star = new Vector2[12];

    public void picture(Picture p, Vector2 at, Vec3 scale, float ppu)
    {
        var t = pictures.texture(p.image);
        // A picture that failed to load stays cached with id 0, so it is skipped here each frame
        // without another try.
        if (t.Id == 0) return;
        float w = p.size.x * scale.x * ppu, h = p.size.y * scale.y * ppu;
        // A negative scale mirrors the picture.
        var source = new Rectangle(0, 0, w < 0 ? -t.Width : t.Width, h < 0 ? -t.Height : t.Height);
        var dest = new Rectangle(at.X, at.Y, MathF.Abs(w), MathF.Abs(h));
        // Must precede the draw: a filter change flushes the batch, and this picture has to be
        // queued under the new filter.
        if (t.Mipmaps > 1) pictures.chooseFilter(t, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, source, dest, new Vector2(dest.Width / 2, dest.Height / 2), 0f, colour(p.tint));
    }

    void text(string s, Vector2 centre, float size, Color c)
    {
        if (s.Length == 0 || size < 1f) return;
        var measured = font.measure(s, size);
        font.draw(s, centre - measured / 2, size, c);
    }

    /// <summary>Lines centred one under the other, the block centred on the node.</summary>
    public void lines(string[] all, Vector2 centre, float size, Color c)
    {
        if (all.Length == 1) { text(all[0], centre, size, c); return; }
        // Three lines at size 20 step by 21, so their centres fall at -21, 0 and +21 from the
        // block's centre. An empty array draws nothing.
        float step = size * 1.05f, top = centre.Y - step * (all.Length - 1) / 2;
        for (int i = 0; i < all.Length; i++) text(all[i], new Vector2(centre.X, top + i * step), size, c);
    }

    public void button(PushButton b, Vector2 at, Vec3 scale, float ppu)
    {
        float w = MathF.Abs(b.size.x * scale.x) * ppu, h = MathF.Abs(b.size.y * scale.y) * ppu;
        var face = b.isInteractable ? colour(b.colour) : new Color(178, 182, 188, 255);
        var rect = new Rectangle(at.X - w / 2, at.Y - h / 2, w, h);
        // At height 100 the base sits 8 pixels low and the face is raised 8 above it; holding
        // drops the lift to 0, so the face covers the base. A disabled button stays raised.
        float lift = b.isHeld && b.isInteractable ? 0f : h * 0.08f;
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + h * 0.08f }, 0.45f, 12, darker(face, 0.7f));
        Raylib.DrawRectangleRounded(rect with { Y = rect.Y + h * 0.08f - lift }, 0.45f, 12, face);
        // Scene y points up and screen y down, hence the minus; the last terms move the text down
        // with a pressed face.
        var offset = new Vector2(b.textOffset.x * scale.x * ppu, -b.textOffset.y * scale.y * ppu + h * 0.08f - lift);
        text(b.text, at + offset, b.fontSize * MathF.Abs(scale.y) * ppu,
            b.isInteractable ? colour(b.textColour) : new Color(238, 240, 242, 255));
    }

    public void field(TextField f, Vector2 at, Vec3 scale, float ppu)
    {
        float w = MathF.Abs(f.size.x * scale.x) * ppu, h = MathF.Abs(f.size.y * scale.y) * ppu;
        var rect = new Rectangle(at.X - w / 2, at.Y - h / 2, w, h);
        Raylib.DrawRectangleRounded(rect, 0.3f, 12, Color.White);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 12, MathF.Max(2f, h * 0.05f), f.focused ? new Color(66, 133, 244, 255) : new Color(160, 170, 180, 255));
        float size = f.fontSize * MathF.Abs(scale.y) * ppu, pad = h * 0.25f;
        string shown = f.currentText.Length > 0 ? f.shownText : f.placeholder;
        var ink = f.currentText.Length > 0 ? new Color(43, 48, 68, 255) : new Color(150, 156, 166, 255);
        var measured = font.measure(shown, size);
        // Long text keeps its end in view, where the child is typing.
        float x = MathF.Min(rect.X + pad, rect.X + w - pad - measured.X);
        // Cutting against the clip already in force keeps the text inside any enclosing clipped
        // area too.
        var outer = scissor.clip(Bounds.cut(new Rect(rect.X + pad * 0.5f, rect.Y, w - pad, h), scissor.clipped));
        font.draw(shown, new Vector2(x, at.Y - measured.Y / 2), size, ink);
        if (f.focused)
        {
            // With nothing typed the caret stands before the placeholder, not after it.
            float cx = f.currentText.Length > 0 ? x + measured.X + 2 : rect.X + pad;
            Raylib.DrawRectangle((int)cx, (int)(at.Y - size * 0.45f), Math.Max(2, (int)(size * 0.06f)), (int)(size * 0.9f), ink);
        }
        scissor.clip(outer);
    }

    public void particles(ReadOnlySpan<Particle> alive, Camera camera, float ppu)
    {
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            var s = camera.worldToScreen(new Vec3(p.position.x, p.position.y, 0));
            var c = colour(p.colour.withAlpha(p.colour.a * p.alpha));
            // Fully faded particles, whose alpha rounds to 0, cost no draw call.
            if (c.A == 0) continue;
            float size = p.size * ppu;
            switch (p.shape)
            {
                case BurstShape.Star: drawStar(new Vector2(s.x, s.y), size * 0.5f, p.rotation, c); break;
                case BurstShape.Confetti:
                    Raylib.DrawRectanglePro(new Rectangle(s.x, s.y, size, size * 0.55f), new Vector2(size / 2, size * 0.275f), p.rotation, c);
                    break;
                default: Raylib.DrawCircleV(new Vector2(s.x, s.y), size * 0.5f, c); break;
            }
        }
    }

    /// <summary>A five-pointed star as a triangle fan: the centre, then ten points alternating out and in.</summary>
    void drawStar(Vector2 centre, float radius, float degrees, Color c)
    {
        star[0] = centre;
        float start = degrees * MathF.PI / 180f;
        // Points are 36 degrees apart; k = 10 comes full turn to the first tip, without which the
        // last wedge would be missing.
        for (int k = 0; k <= 10; k++)
        {
            // Counter-clockwise on screen (y down), as raylib wants its fans.
            float a = start - k * MathF.PI / 5f;
            float r = k % 2 == 0 ? radius : radius * 0.45f;
            star[k + 1] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        fixed (Vector2* points = star) Raylib.DrawTriangleFan(points, star.Length, c);
    }

    public void overlay(OverlayLabel label)
    {
        if (label.text.Length == 0 || label.fontSize <= 0) return;
        var m = font.measure(label.text, label.fontSize);
        float pad = label.fontSize * OverlayStyle.Padding;
        var box = new Rect(label.box.x + pad, label.box.y + pad, label.box.width - 2 * pad, label.box.height - 2 * pad);
        // Alignment counts row by row through a three by three grid: 5 gives column 2, row 1,
        // meaning right edge, middle height.
        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float x = column switch { 0 => box.x, 1 => box.x + (box.width - m.X) / 2, _ => box.x + box.width - m.X };
        float y = row switch { 0 => box.y, 1 => box.y + (box.height - m.Y) / 2, _ => box.y + box.height - m.Y };
        font.draw(label.text, new Vector2(x, y), label.fontSize, colour(label.colour));
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, so 0.5 becomes 128. Only alpha is clamped: red, green and blue
    /// must already lie within 0 to 1.
    /// </summary>
    public static Color colour(Rgba c) => new((byte)(c.r * 255 + 0.5f), (byte)(c.g * 255 + 0.5f), (byte)(c.b * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    static Color darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
