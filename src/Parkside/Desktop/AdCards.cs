using Parkside.Ads;
using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>
/// The offline advertising drawn in the game's own style: the banner strip at the bottom of the canvas and
/// the full-screen cards. The rewarded card counts down, grants its reward, then offers its close button.
/// </summary>
public sealed class AdCards(OfflineAdService service)
{
    public const double RewardSeconds = 5.0;
    public const float BannerTop = 1180f;

    /// <summary>The close button of a full-screen card, in canvas units.</summary>
    public static readonly RectF CloseButton = new(588, 108, 96, 96);

    private static readonly Rgba Panel = Hex("#FFF8EC");
    private static readonly Rgba Outline = Hex("#3B3A36");
    private static readonly Rgba Button = Hex("#F4B860");
    private static readonly Rgba Yellow = Hex("#F2D04B");
    private static readonly Rgba Sky = Hex("#BFE6FF");
    private static readonly Rgba Grass = Hex("#9BD17A");
    private static readonly Rgba Trees = Hex("#7FB77E");
    private static readonly Rgba Wood = Hex("#B07A4A");
    private static readonly Rgba Shade = Hex("#2E2B27E6");

    private OfflineAdService.OfflineAd? _ad;
    private double _shownAt;
    private bool _rewarded;

    /// <summary>What the cards show now; the renderer redraws when it changes.</summary>
    public readonly record struct Look(bool Banner, OfflineAdService.OfflineAd? Card, int SecondsLeft, bool Closable);

    public Look Current { get; private set; }

    /// <summary>Texts the cards draw, so that the font has their glyphs.</summary>
    public static IEnumerable<string> Texts => [BannerText, InterstitialText, RewardedText, RewardDoneText, "Ad 広告 ×0123456789 秒 s"];

    private const string BannerText = "公園であそぼう  Play in the park";
    private const float BannerSize = 32, MessageSize = 40, CountSize = 60, TagSize = 26;
    private const string InterstitialText = "公園の新しい遊び\nNew games in the park";
    private const string RewardedText = "広告が終わるとヒントが出ます\nYour hint comes after this ad";
    private const string RewardDoneText = "ヒントをどうぞ！\nHere is your hint!";

    public bool CardShown => service.OnScreen is not null;

    /// <summary>Told when the countdown has granted a reward.</summary>
    public Action? Rewarded { get; init; }

    /// <summary>When the rewarded card's countdown next shows another number or grants its reward; infinity without a countdown.</summary>
    public double NextChangeAt => _ad is { IsRewarded: true } && !_rewarded ? _shownAt + RewardSeconds - Math.Max(0, Current.SecondsLeft - 1) : double.PositiveInfinity;

    /// <summary>Follows the service: a new card starts its countdown; a due reward is granted.</summary>
    public void Update(double now)
    {
        var ad = service.OnScreen;
        if (!ReferenceEquals(ad, _ad))
        {
            _ad = ad;
            _shownAt = now;
            _rewarded = false;
        }
        var secondsLeft = 0;
        if (ad is { IsRewarded: true } && !_rewarded)
        {
            var left = RewardSeconds - (now - _shownAt);
            if (left <= 0)
            {
                if (service.GrantReward())
                {
                    Rewarded?.Invoke();
                }
                _rewarded = true;
            }
            else
            {
                secondsLeft = (int)Math.Ceiling(left);
            }
        }
        Current = new Look(service.BannerShown, ad, secondsLeft, ad is not null && (!ad.IsRewarded || _rewarded));
    }

    /// <summary>Takes a tap that lands on advertising; true when the game must not see it.</summary>
    public bool Tap(float x, float y)
    {
        if (service.OnScreen is not null)
        {
            if (Current.Closable && CloseButton.Contains(x, y))
            {
                service.CloseOnScreen();
            }
            else
            {
                service.ClickOnScreen();
            }
            return true;
        }
        return service.BannerShown && y >= BannerTop;
    }

    public void Draw(ShapePainter painter, Placement canvas)
    {
        if (Current.Banner)
        {
            DrawBanner(painter, canvas);
        }
        if (Current.Card is { } card)
        {
            DrawCard(painter, canvas, card.IsRewarded);
        }
    }

    private static void DrawBanner(ShapePainter p, Placement at)
    {
        foreach (var shape in BannerShapes)
        {
            p.Draw(shape, at, Rgba.White);
        }
    }

    // Made once: the strip is redrawn with every picture that moves.
    private static readonly Shape[] BannerShapes =
    [
        Rect(0, BannerTop, 720, 100, Panel),
        new Shape { Kind = ShapeKind.Polyline, Geometry = [0, BannerTop + 1, 720, BannerTop + 1], Stroke = Outline, StrokeWidth = 2 },
        AdTag(16, BannerTop + 14),
        AdTagText(16, BannerTop + 14),
        new Shape { Kind = ShapeKind.Circle, Geometry = [130, BannerTop + 50, 30], Fill = Trees, Stroke = Outline, StrokeWidth = 3 },
        new Shape { Kind = ShapeKind.Rect, Geometry = [126, BannerTop + 76, 8, 20], Fill = Wood },
        Text(BannerText, 180, BannerTop + 32, BannerSize, TextAlign.Left),
    ];

    private void DrawCard(ShapePainter p, Placement at, bool rewarded)
    {
        p.Draw(Rect(0, 0, 720, 1280, Shade), at, Rgba.White);
        p.Draw(new Shape { Kind = ShapeKind.RoundRect, Geometry = [60, 160, 600, 900, 32], Fill = Panel, Stroke = Outline, StrokeWidth = 3 }, at, Rgba.White);
        p.Draw(AdTag(92, 192), at, Rgba.White);
        p.Draw(AdTagText(92, 192), at, Rgba.White);
        // A small park picture, so that the card reads as the game's own.
        p.Draw(new Shape { Kind = ShapeKind.RoundRect, Geometry = [110, 290, 500, 360, 20], Fill = Sky, Stroke = Outline, StrokeWidth = 3 }, at, Rgba.White);
        p.Draw(new Shape { Kind = ShapeKind.Rect, Geometry = [112, 520, 496, 128], Fill = Grass }, at, Rgba.White);
        p.Draw(new Shape { Kind = ShapeKind.Circle, Geometry = [520, 370, 40], Fill = Yellow }, at, Rgba.White);
        p.Draw(new Shape { Kind = ShapeKind.Rect, Geometry = [233, 470, 14, 80], Fill = Wood }, at, Rgba.White);
        p.Draw(new Shape { Kind = ShapeKind.Circle, Geometry = [240, 450, 56], Fill = Trees, Stroke = Outline, StrokeWidth = 3 }, at, Rgba.White);
        var message = !rewarded ? InterstitialText : Current.Closable ? RewardDoneText : RewardedText;
        p.Draw(Text(message, 360, 700, MessageSize, TextAlign.Centre), at, Rgba.White);
        if (rewarded && !Current.Closable)
        {
            p.Draw(new Shape { Kind = ShapeKind.Circle, Geometry = [360, 920, 64], Fill = Button, Stroke = Outline, StrokeWidth = 3 }, at, Rgba.White);
            p.Draw(Text(Current.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), 360, 888, CountSize, TextAlign.Centre), at, Rgba.White);
        }
        if (Current.Closable)
        {
            var b = CloseButton;
            p.Draw(new Shape { Kind = ShapeKind.Circle, Geometry = [b.CentreX, b.CentreY, (b.W / 2) - 4], Fill = Button, Stroke = Outline, StrokeWidth = 3 }, at, Rgba.White);
            p.Draw(Text("×", b.CentreX, b.CentreY - 34, CountSize, TextAlign.Centre), at, Rgba.White);
        }
    }

    private static Shape AdTag(float x, float y) =>
        new() { Kind = ShapeKind.RoundRect, Geometry = [x, y, 72, 40, 8], Fill = Yellow, Stroke = Outline, StrokeWidth = 2 };

    private static Shape AdTagText(float x, float y) => Text("Ad", x + 36, y + 6, TagSize, TextAlign.Centre);

    /// <summary>Every text the cards draw with its size on the canvas, for the check that each reads at the default window.</summary>
    internal static IEnumerable<(string Text, float Size)> TextSizes =>
    [
        (BannerText, BannerSize), ("Ad", TagSize), (InterstitialText, MessageSize), (RewardedText, MessageSize), (RewardDoneText, MessageSize), ("5", CountSize), ("×", CountSize),
    ];

    private static Shape Rect(float x, float y, float w, float h, Rgba fill) => new() { Kind = ShapeKind.Rect, Geometry = [x, y, w, h], Fill = fill };

    private static Shape Text(string text, float x, float y, float size, TextAlign align) =>
        new() { Kind = ShapeKind.Text, Geometry = [x, y], Text = text, TextSize = size, Align = align };

    private static Rgba Hex(string text) => Rgba.TryParse(text, out var c) ? c : Rgba.White;
}
