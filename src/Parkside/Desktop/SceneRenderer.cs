using System.Numerics;
using Parkside.Scene;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>
/// Keeps the last picture of the canvas in a render texture at the window's letterbox size and draws into it
/// only what changed: where elements moved, changed or came and went, everything there is drawn again over the
/// picture, clipped to those places, in the order a whole redraw takes, so that the picture is the same. An
/// unchanged frame costs one copy of the texture.
/// <para>
/// Where the driver lets the origin be turned, the texture holds the picture as the window does, top row first
/// and in the window's byte order, so that software GL copies it to the window as plain memory; otherwise it
/// builds and runs a shader for the copy, which takes some megabytes and three times as long.
/// </para>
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
    private const int Texture2DTarget = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;
    private const int ClipOrigin = 0x935C;
    private const int LowerLeft = 0x8CA1;
    private const int UpperLeft = 0x8CA2;
    private const int NegativeOneToOne = 0x935E;
    /// <summary>Past this share of the canvas, drawing it all is no dearer than drawing the places.</summary>
    private const float WholeShare = 0.5f;
    /// <summary>More places than this are drawn as the one rectangle round them.</summary>
    private const int MostPlaces = 8;

    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _blitReady;
    // The canvas's rows as GL counts them: top row first, as the window has them, or bottom first, as Raylib draws.
    private bool _topRowFirst;
    private bool _direct = true;
    private AdCards? _ads;
    private Screen? _endsOf;
    private int[] _ends = [];
    private (Screen? Screen, long Revision, AdCards.Look Ads, Letterbox Box, SceneElement? Held, TargetMarks Marks, Overlay Over)? _drawn;
    // How each element of the drawn screen was drawn, by its place in draw order.
    private Look[] _looks = [];
    private readonly List<Rectangle> _places = [];

    /// <summary>How one element was drawn: where, how large, in what colour, and the pixels that holds.</summary>
    private readonly record struct Look(bool Drawn, Placement At, Rgba Tint, bool Selected, IReadOnlyList<Shape>? Shapes, Rectangle Bounds);

    /// <summary>How many times the scene was drawn into the texture, whole or in places; unchanged frames do not count.</summary>
    public long Redraws { get; private set; }

    /// <summary>How many of <see cref="Redraws"/> drew the whole canvas.</summary>
    public long WholeRedraws { get; private set; }

    /// <summary>Draws the whole canvas on every change, as a check of the drawing in places.</summary>
    public bool AlwaysWhole { get; init; }

    /// <summary>
    /// Brings the cached picture up to date, the held or just tapped target drawn pressed, the outlines and
    /// focus ring over the scene and the window's own marks over all; call outside BeginDrawing. Says whether
    /// the picture changed.
    /// </summary>
    public bool Prepare(Screen? screen, AdCards ads, Letterbox box, SceneElement? held = null, TargetMarks marks = default, Overlay over = default)
    {
        held ??= over.Tap is { Sinks: true } tap ? tap.Element : null;
        var key = (screen, screen?.Revision ?? -1, ads.Current, box, held, marks, over);
        if (_drawn == key)
        {
            return false;
        }
        var last = _drawn;
        _drawn = key;
        _ads = ads;
        if (_direct)
        {
            // Until the warm-up, each picture is drawn whole straight into the window as it is presented.
            if (screen is not null)
            {
                TakeLooks(screen, box.Scale, held, reuse: last is { } before && before.Screen == screen && before.Box == box);
            }
            Redraws++;
            WholeRedraws++;
            return true;
        }
        var whole = AlwaysWhole || !_hasTarget || last is not { } was || was.Screen != screen || screen is null
            || was.Ads != ads.Current || was.Box != box || was.Marks != marks || marks != default || was.Over != over;
        if (!whole)
        {
            var change = FindPlaces(screen!, box, held, last!.Value.Revision, last.Value.Held);
            if (change == Change.None)
            {
                // Something moved that is not drawn: the picture stands.
                return false;
            }
            whole = change == Change.Whole;
        }
        EnsureTarget(box);
        BeginCanvas();
        var canvas = new Placement(0, 0, box.Scale, box.Scale);
        if (whole)
        {
            if (screen is not null)
            {
                TakeLooks(screen, box.Scale, held, reuse: last is { } before && before.Screen == screen && before.Box == box);
            }
            Draw(screen, ads, canvas, marks, over, null);
            WholeRedraws++;
        }
        else
        {
            foreach (var place in _places)
            {
                // Whole pixels, so that the clip takes in every pixel the place touches.
                var x = (int)MathF.Floor(place.X);
                var y = (int)MathF.Floor(place.Y);
                var w = (int)MathF.Ceiling(place.X + place.Width) - x;
                var h = (int)MathF.Ceiling(place.Y + place.Height) - y;
                // GL counts the clip's rows as the canvas holds them.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, _topRowFirst ? y : _target.Texture.Height - y - h, w, h);
                Draw(screen, ads, canvas, marks, over, place);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
        }
        EndCanvas();
        Redraws++;
        return true;
    }

    /// <summary>
    /// The canvas, or the part of it in <paramref name="place"/>: the ground, the elements over it, the marks,
    /// the advertising and the window's own marks over all.
    /// </summary>
    private void Draw(Screen? screen, AdCards ads, Placement canvas, TargetMarks marks, Overlay over, Rectangle? place)
    {
        Raylib.ClearBackground(Color.White);
        DrawOver(screen, ads, canvas, marks, over, place);
    }

    private void DrawOver(Screen? screen, AdCards ads, Placement canvas, TargetMarks marks, Overlay over, Rectangle? place)
    {
        if (screen is not null)
        {
            DrawScreen(screen, canvas, place);
            marks.Draw(painter, screen, canvas);
        }
        ads.Draw(painter, canvas);
        over.Draw(painter, canvas);
    }

    /// <summary>The whole picture straight into the window, the canvas where the letterbox puts it and bars round it.</summary>
    private void PresentDirect(Letterbox box)
    {
        if (_drawn is not { } drawn || _ads is not { } ads)
        {
            Raylib.ClearBackground(Bars);
            return;
        }
        if (box.X > 0 || box.Y > 0 || box.Width < Raylib.GetRenderWidth() || box.Height < Raylib.GetRenderHeight())
        {
            Raylib.ClearBackground(Bars);
            Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, MathF.Round(box.Width), MathF.Round(box.Height)), Color.White);
        }
        else
        {
            Raylib.ClearBackground(Color.White);
        }
        DrawOver(drawn.Screen, ads, new Placement(box.X, box.Y, box.Scale, box.Scale), drawn.Marks, drawn.Over, null);
    }

    private enum Change
    {
        None,
        Places,
        Whole,
    }

    /// <summary>
    /// Gathers the places to draw again: where each changed element was and where it is now. Only the elements
    /// changed since the last picture, with everything under them, and those that show an item's selection are
    /// looked at; a held target changes the look of everything under it.
    /// </summary>
    private Change FindPlaces(Screen screen, Letterbox box, SceneElement? held, long drawnRevision, SceneElement? wasHeld)
    {
        var order = screen.DrawOrder;
        if (_looks.Length != order.Count)
        {
            return Change.Whole;
        }
        var ends = SubtreeEnds(screen);
        _places.Clear();
        var area = 0f;
        var limit = box.Width * box.Height * WholeShare;
        for (var i = 0; i < order.Count;)
        {
            var e = order[i];
            var subtree = e.ChangedAt > drawnRevision || (held != wasHeld && (ReferenceEquals(e, held) || ReferenceEquals(e, wasHeld)));
            var end = subtree ? ends[i] : e.Toggle is null ? i : i + 1;
            for (var j = i; j < end; j++)
            {
                area += Compare(j, order[j], box.Scale, held);
                if (area > limit)
                {
                    // So much has changed that it is drawn whole: every look is taken afresh then.
                    return Change.Whole;
                }
            }
            i = Math.Max(end, i + 1);
        }
        if (_places.Count > MostPlaces)
        {
            var all = _places[0];
            foreach (var p in _places)
            {
                all = Union(all, p);
            }
            _places.Clear();
            _places.Add(all);
        }
        return _places.Count > 0 ? Change.Places : Change.None;
    }

    /// <summary>Takes the element's look afresh; where it differs, adds where it was and where it is. Gives the area added.</summary>
    private float Compare(int i, SceneElement e, float k, SceneElement? held)
    {
        var was = _looks[i];
        var look = LookOf(e, k, held, was);
        if (look.Drawn == was.Drawn && (!look.Drawn || (look.At == was.At && look.Tint == was.Tint && look.Selected == was.Selected && ReferenceEquals(look.Shapes, was.Shapes))))
        {
            return 0f;
        }
        _looks[i] = look;
        var area = 0f;
        foreach (var bounds in (ReadOnlySpan<Rectangle>)[was.Bounds, look.Bounds])
        {
            if (bounds.Width > 0 && bounds.Height > 0)
            {
                area += bounds.Width * bounds.Height;
                AddPlace(bounds);
            }
        }
        return area;
    }

    /// <summary>For each element, the place in draw order just past everything under it; worked out once a screen.</summary>
    private int[] SubtreeEnds(Screen screen)
    {
        var order = screen.DrawOrder;
        if (ReferenceEquals(_endsOf, screen) && _ends.Length == order.Count)
        {
            return _ends;
        }
        var ends = new int[order.Count];
        var open = new Stack<int>();
        for (var i = 0; i < order.Count; i++)
        {
            // Draw order is parents first: an element's subtree ends where the next element not under it begins.
            while (open.TryPeek(out var top) && !IsWithin(order[i], order[top]))
            {
                ends[open.Pop()] = i;
            }
            open.Push(i);
        }
        while (open.TryPop(out var top))
        {
            ends[top] = order.Count;
        }
        (_endsOf, _ends) = (screen, ends);
        return ends;
    }

    /// <summary>Adds a place, merged with any it overlaps, so that no pixel is drawn twice over.</summary>
    private void AddPlace(Rectangle bounds)
    {
        for (var j = 0; j < _places.Count; j++)
        {
            if (Overlap(_places[j], bounds))
            {
                bounds = Union(bounds, _places[j]);
                _places.RemoveAt(j);
                j = -1;
            }
        }
        _places.Add(bounds);
    }

    /// <param name="reuse">the looks are of this screen at this size, so that an element that has not moved keeps its pixels</param>
    private void TakeLooks(Screen screen, float k, SceneElement? held, bool reuse)
    {
        var order = screen.DrawOrder;
        if (_looks.Length != order.Count)
        {
            _looks = new Look[order.Count];
            reuse = false;
        }
        for (var i = 0; i < order.Count; i++)
        {
            _looks[i] = LookOf(order[i], k, held, reuse ? _looks[i] : default);
        }
    }

    /// <summary>How the element is to be drawn now; its pixels worked out only when something about it changed.</summary>
    private Look LookOf(SceneElement e, float k, SceneElement? held, Look was)
    {
        if (!e.IsVisible || e.Tint.A <= 0f)
        {
            return default;
        }
        var at = PlacementOf(e, k);
        var tint = e.Tint;
        if (held is not null && IsWithin(e, held))
        {
            at = at with { OriginY = at.OriginY + (PressDepth * k) };
            tint = new Rgba(tint.R * PressShade, tint.G * PressShade, tint.B * PressShade, tint.A);
        }
        var selected = e.Toggle is { isOn: true };
        var shapes = e.Shapes;
        if (was.Drawn && was.At == at && ReferenceEquals(was.Shapes, shapes) && was.Selected == selected)
        {
            return was with { Tint = tint };
        }
        var bounds = default(Rectangle);
        for (var j = 0; j < shapes.Count; j++)
        {
            var b = painter.Bounds(shapes[j], at);
            if (b.Width > 0 && b.Height > 0)
            {
                bounds = bounds.Width > 0 ? Union(bounds, b) : b;
            }
        }
        if (selected)
        {
            // The selection frame straddles the element's rectangle.
            var r = e.DrawRect;
            var a = at.Apply(0, 0);
            var b = at.Apply(r.W, r.H);
            var m = at.Length(SelectionWidth) + 2f;
            var frame = new Rectangle(MathF.Min(a.X, b.X) - m, MathF.Min(a.Y, b.Y) - m, MathF.Abs(b.X - a.X) + (2 * m), MathF.Abs(b.Y - a.Y) + (2 * m));
            bounds = bounds.Width > 0 ? Union(bounds, frame) : frame;
        }
        return new Look(true, at, tint, selected, shapes, bounds);
    }

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(a.X + a.Width, b.X + b.Width) - x, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>Draws the cached picture into the window; call between BeginDrawing and EndDrawing.</summary>
    public void Present(Letterbox box)
    {
        // The box is in pixels; on a high-density screen Raylib would scale what is drawn by its density again.
        Rlgl.LoadIdentity();
        if (_direct)
        {
            PresentDirect(box);
            return;
        }
        if (!_hasTarget)
        {
            Raylib.ClearBackground(Bars);
            return;
        }
        var tex = _target.Texture;
        // Software GL builds its blit path on first use (40 ms or more), so the blit waits for its warm-up; until
        // then the quad, whose shader the scene has already built.
        var blit = _blitReady;
        // The copy covers every pixel but the bars; with no bars showing, clearing would be wasted work.
        if (!blit || box.X > 0 || box.Y > 0 || tex.Width < Raylib.GetRenderWidth() || tex.Height < Raylib.GetRenderHeight())
        {
            Raylib.ClearBackground(Bars);
        }
        if (blit)
        {
            // A framebuffer blit is a plain copy; software GL runs a textured quad through its whole rasteriser.
            CopyToWindow(tex.Width, tex.Height, (int)box.X, Raylib.GetRenderHeight() - (int)box.Y - tex.Height);
            return;
        }
        // An opaque copy: blending would make the software rasteriser read every pixel back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, _topRowFirst ? tex.Height : -tex.Height), new Rectangle(box.X, box.Y, tex.Width, tex.Height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Whether the cached picture and its copy to the window are yet to be made; until then each picture is drawn
    /// whole into the window, as a bare program would draw it. <see cref="WarmUp"/> makes them.
    /// </summary>
    public bool NeedsWarmUp => _direct && _drawn is not null;

    private static bool CanBlit => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>
    /// Draws the last picture into a render texture and builds the blit by copying one pixel of it to the
    /// window's back buffer, which the next present covers whole. Software GL makes its code for both on first
    /// use, which would cost the first frame that needs them some tens of milliseconds: call this between
    /// frames at a quiet moment, when nothing on screen waits for it.
    /// </summary>
    public void WarmUp()
    {
        if (!NeedsWarmUp || _drawn is not { } drawn || _ads is not { } ads)
        {
            return;
        }
        var box = drawn.Box;
        EnsureTarget(box);
        BeginCanvas();
        Draw(drawn.Screen, ads, new Placement(0, 0, box.Scale, box.Scale), drawn.Marks, drawn.Over, null);
        EndCanvas();
        _direct = false;
        if (!CanBlit)
        {
            return;
        }
        CopyToWindow(1, 1, 0, Raylib.GetRenderHeight() - 1);
        _blitReady = true;
    }

    /// <summary>Copies the canvas, or a corner of it <paramref name="width"/> × <paramref name="height"/>, into the window with its lower left at (x, bottom) as GL counts.</summary>
    private void CopyToWindow(int width, int height, int x, int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        // Read bottom row first, as GL counts rows, a canvas kept top row first comes out upright.
        var (first, last) = _topRowFirst ? (height, 0) : (0, height);
        NativeBlit.rlBlitFramebuffer(0, first, width, last, x, bottom, x + width, bottom + height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        // Software GL frees a drawing's working memory only as its next drawing begins, and a plain copy is none:
        // the canvas's last redraw would keep some 5 MB for as long as the game stands still. A clear pixel in the
        // window starts a drawing and changes nothing.
        Raylib.DrawPixel(0, 0, Color.Blank);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The cached picture of the canvas, as last prepared, saved as a PNG; false when there is none or it could not be written.</summary>
    public bool SaveCanvas(string path)
    {
        // Until the warm-up the picture is only in the window: the cached one is made now.
        WarmUp();
        if (!_hasTarget)
        {
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (!_topRowFirst)
            {
                Raylib.ImageFlipVertical(ref image);
            }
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
        _target = ColourOnlyTarget(w, h);
        // Copied pixel for pixel, so no filtering is needed.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _hasTarget = true;
    }

    /// <summary>
    /// Starts drawing into the canvas, top row first where the driver lets the origin be turned: everything is
    /// then drawn, pixel for pixel, as it is drawn into the window, which has its top row first too.
    /// </summary>
    private unsafe void BeginCanvas()
    {
        Raylib.BeginTextureMode(_target);
        if (GlCalls.ClipControl != null && GlCalls.GetIntegerv != null)
        {
            GlCalls.ClipControl(UpperLeft, NegativeOneToOne);
            var origin = LowerLeft;
            GlCalls.GetIntegerv(ClipOrigin, &origin);
            _topRowFirst = origin == UpperLeft;
        }
    }

    private unsafe void EndCanvas()
    {
        Raylib.EndTextureMode();
        if (_topRowFirst)
        {
            GlCalls.ClipControl(LowerLeft, NegativeOneToOne);
        }
    }

    /// <summary>
    /// A canvas of colour alone: the scene is flat and never tests depth, and Raylib's own render texture would
    /// carry a depth buffer as large as the picture, cleared with it on every redraw.
    /// </summary>
    private static unsafe RenderTexture2D ColourOnlyTarget(int w, int h)
    {
        var frame = Rlgl.LoadFramebuffer();
        uint colour;
        if (GlCalls.TexImage2D != null)
        {
            // In the window's byte order, which only an unsized format keeps as given. Raylib makes the texture at
            // one pixel, as its storage is given again at once.
            colour = Rlgl.LoadTexture(null, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.EnableTexture(colour);
            GlCalls.TexImage2D(Texture2DTarget, 0, Rgba, w, h, 0, Bgra, UnsignedByte, null);
            Rlgl.DisableTexture();
        }
        else
        {
            colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        Rlgl.FramebufferAttach(frame, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(frame))
        {
            // Where a framebuffer without depth is refused, Raylib's own does.
            Rlgl.UnloadFramebuffer(frame);
            Rlgl.UnloadTexture(colour);
            return Raylib.LoadRenderTexture(w, h);
        }
        var texture = new Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = frame, Texture = texture };
    }

    /// <summary>The elements as their looks say, only those that reach into <paramref name="place"/> when one is given.</summary>
    private void DrawScreen(Screen screen, Placement canvas, Rectangle? place)
    {
        // Indexed: a foreach over these lists boxes an enumerator for every element, every redraw.
        var order = screen.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            var look = _looks[i];
            if (!look.Drawn || (place is { } p && !Overlap(p, look.Bounds)))
            {
                continue;
            }
            var e = order[i];
            var shapes = look.Shapes!;
            var at = look.At with { OriginX = look.At.OriginX + canvas.OriginX, OriginY = look.At.OriginY + canvas.OriginY };
            for (var j = 0; j < shapes.Count; j++)
            {
                painter.Draw(shapes[j], at, look.Tint);
            }
            if (look.Selected)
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
