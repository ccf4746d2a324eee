using System.Numerics;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// Keeps the last picture of the canvas in a render texture at the window's letterbox size and draws the
/// scene into it only when something visible changed; an unchanged frame costs one textured quad.
/// </summary>
public sealed class SceneRenderer(ShapePainter painter) : IDisposable
{
    public static readonly Color Bars = new(0x2E, 0x2B, 0x27, 0xFF);
    private static readonly Color SelectionFrame = new(0xE0, 0x52, 0x4A, 0xFF);
    private const float SelectionWidth = 4f;
    // A held button sinks a little and darkens, as a pressed key does.
    private const float PressDepth = 3f;
    private const float PressShade = 0.82f;
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _presented;
    private (Screen? Screen, long Revision, AdCards.Look Ads, Letterbox Box, SceneElement? Held, TargetMarks Marks, Overlay Over)? _drawn;

    /// <summary>How many times the scene was drawn into the texture; unchanged frames do not count.</summary>
    public long Redraws { get; private set; }

    /// <summary>
    /// Brings the cached picture up to date, the held or just tapped target drawn pressed, the outlines and
    /// focus ring over the scene and the window's own marks over all; call outside BeginDrawing. Says whether
    /// the picture changed.
    /// </summary>
    public bool Prepare(Screen? screen, AdCards ads, Letterbox box, SceneElement? held = null, TargetMarks marks = default, Overlay over = default)
    {
        var key = (screen, screen?.Revision ?? -1, ads.Current, box, held, marks, over);
        if (_drawn == key)
        {
            return false;
        }
        EnsureTarget(box);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.White);
        var canvas = new Placement(0, 0, box.Scale, box.Scale);
        if (screen is not null)
        {
            DrawScreen(screen, box.Scale, held ?? (over.Tap is { Sinks: true } tap ? tap.Element : null));
            marks.Draw(painter, screen, canvas);
        }
        ads.Draw(painter, canvas);
        over.Draw(painter, canvas);
        Raylib.EndTextureMode();
        _drawn = key;
        Redraws++;
        return true;
    }

    /// <summary>Draws the cached picture into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present(Letterbox box)
    {
        // The box is in pixels; on a high-density screen Raylib would scale what is drawn by its density again.
        Rlgl.LoadIdentity();
        if (!_hasTarget)
        {
            Raylib.ClearBackground(Bars);
            return;
        }
        var tex = _target.Texture;
        // Software GL builds its blit path on first use (some 40 ms); the start-up frame takes the quad, whose
        // shader the scene has already built, and later presents the cheaper blit.
        var blit = _presented && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        _presented = true;
        // The copy covers every pixel but the bars; with no bars showing, clearing would be wasted work.
        if (!blit || box.X > 0 || box.Y > 0 || tex.Width < Raylib.GetRenderWidth() || tex.Height < Raylib.GetRenderHeight())
        {
            Raylib.ClearBackground(Bars);
        }
        if (blit)
        {
            // A framebuffer blit is a plain copy; software GL runs a textured quad through its whole rasteriser.
            Rlgl.DrawRenderBatchActive();
            var bottom = Raylib.GetRenderHeight() - (int)box.Y - tex.Height;
            Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            NativeBlit.rlBlitFramebuffer(0, 0, tex.Width, tex.Height, (int)box.X, bottom, (int)box.X + tex.Width, bottom + tex.Height, ColorBufferBit);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // Render textures are stored upside down.
        // An opaque copy: blending would make the software rasteriser read every pixel back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(box.X, box.Y, tex.Width, tex.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The cached picture of the canvas, as last prepared, saved as a PNG; false when there is none or it could not be written.</summary>
    public bool SaveCanvas(string path)
    {
        if (!_hasTarget)
        {
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // Render textures are stored upside down.
            Raylib.ImageFlipVertical(ref image);
            return Raylib.ExportImage(image, Path.GetFullPath(path));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void EnsureTarget(Letterbox box)
    {
        var w = Math.Max(1, (int)MathF.Round(box.Width));
        var h = Math.Max(1, (int)MathF.Round(box.Height));
        if (_hasTarget && _target.Texture.Width == w && _target.Texture.Height == h)
        {
            return;
        }
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(w, h);
        // Copied pixel for pixel, so no filtering is needed.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
    }

    private void DrawScreen(Screen screen, float k, SceneElement? held)
    {
        // Indexed: a foreach over these lists boxes an enumerator for every element, every redraw.
        var order = screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var e = order[i];
            if (!e.IsVisible || e.Tint.A <= 0f)
            {
                continue;
            }
            var at = PlacementOf(e, k);
            var tint = e.Tint;
            if (held is not null && IsWithin(e, held))
            {
                at = at with { OriginY = at.OriginY + (PressDepth * k) };
                tint = new Rgba(tint.R * PressShade, tint.G * PressShade, tint.B * PressShade, tint.A);
            }
            var shapes = e.Shapes;
            for (var j = 0; j < shapes.Count; j++)
            {
                painter.Draw(shapes[j], at, tint);
            }
            if (e.Toggle is { isOn: true })
            {
                var r = e.DrawRect;
                painter.Frame(at, 0, 0, r.W, r.H, 0f, SelectionFrame, SelectionWidth);
            }
        }
    }

    private static bool IsWithin(SceneElement e, SceneElement ancestor)
    {
        for (var p = e; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The element's shapes sit at its rectangle's top-left and scale about its centre.</summary>
    internal static Placement PlacementOf(SceneElement e, float k)
    {
        var corner = e.DrawnCorner;
        return new Placement(corner.X * k, corner.Y * k, e.Scale.X * k, e.Scale.Y * k);
    }

    public void Dispose()
    {
        if (_hasTarget)
        {
            Raylib.UnloadRenderTexture(_target);
            _hasTarget = false;
        }
    }
}
