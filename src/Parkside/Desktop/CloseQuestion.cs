using Parkside.Desktop.Input;
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Desktop;

/// <summary>
/// Asked when the window is closed with progress newer than the last save: save and quit, quit, or back to the
/// game. Where the save button cannot be pressed just now (an event is playing, something covers it), the
/// question says the progress since the last save will be lost and offers only quit and back. Nothing is asked
/// when nothing would be lost. Drawn in the game's own look, in both its languages.
/// </summary>
public sealed class CloseQuestion
{
    public enum Choice
    {
        SaveAndQuit,
        Quit,
        Back,
    }

    /// <summary>What the question shows; the renderer redraws when it changes.</summary>
    public readonly record struct Look(bool CanSave, int Focus);

    private static readonly RectF Box = new(40, 300, 640, 680);
    private const float ButtonX = 120;
    private const float ButtonWidth = 480;
    private const float ButtonHeight = 80;
    private static readonly float[] ButtonTops = [640, 744, 848];

    private const string TitleSave = "セーブしてから終わりますか？";
    private const string TitleSaveEnglish = "Save before you quit?";
    private const string BodySave = "まだセーブしていない\n進み具合があります。";
    private const string BodySaveEnglish = "Some of your progress is not saved yet.";
    private const string TitleLose = "いま終わりますか？";
    private const string TitleLoseEnglish = "Quit now?";
    private const string BodyLose = "いまはセーブできません。\n最後のセーブのあとの進み具合はなくなります。";
    private const string BodyLoseEnglish = "You cannot save just now: the progress\nsince your last save will be lost.";

    private static readonly (Choice Choice, string Label)[] WithSave =
        [(Choice.SaveAndQuit, "セーブして終わる  Save and quit"), (Choice.Quit, "終わる  Quit"), (Choice.Back, "もどる  Back")];

    private static readonly (Choice Choice, string Label)[] WithoutSave = [(Choice.Quit, "終わる  Quit"), (Choice.Back, "もどる  Back")];

    public static IEnumerable<string> Texts =>
        [TitleSave, TitleSaveEnglish, BodySave, BodySaveEnglish, TitleLose, TitleLoseEnglish, BodyLose, BodyLoseEnglish, .. WithSave.Select(b => b.Label)];

    public Look? Current { get; private set; }

    /// <summary>
    /// The window's close was asked for: true when the game may close at once, having nothing to lose; else the
    /// question shows (or goes on showing).
    /// </summary>
    /// <param name="covered">a full-screen card covers the game</param>
    public bool MayClose(GameHost host, bool covered)
    {
        if (Current is not null)
        {
            return false;
        }
        if (host.Controller is not IUnsavedProgress { HasUnsavedProgress: true } progress)
        {
            return true;
        }
        Current = new Look(!covered && CanPressSave(host, progress), -1);
        return false;
    }

    /// <summary>The save button is there to be pressed: shown, and the element a tap at its centre reaches.</summary>
    public static bool CanPressSave(GameHost host, IUnsavedProgress progress)
    {
        var button = progress.SaveButton;
        var r = button.DrawRect;
        return button.IsVisible && host.Screen?.HitTest(r.CentreX, r.CentreY) == button;
    }

    /// <summary>Shows the question again, as it must be now; after a save that could not be made, for one.</summary>
    public void AskAgain(GameHost host, bool covered)
    {
        Current = null;
        _ = MayClose(host, covered);
    }

    /// <summary>A tap while the question shows: the choice it made, if it landed on a button. Nothing reaches the game.</summary>
    public Choice? Tap(float x, float y)
    {
        if (Current is not { } look)
        {
            return null;
        }
        var buttons = Buttons(look.CanSave);
        for (var i = 0; i < buttons.Length; i++)
        {
            if (ButtonRect(buttons.Length, i).Contains(x, y))
            {
                return Choose(buttons[i].Choice);
            }
        }
        return null;
    }

    /// <summary>Tab and Shift+Tab move between the buttons, Enter presses the ringed one, Escape goes back.</summary>
    public Choice? Key(PressKind key)
    {
        if (Current is not { } look)
        {
            return null;
        }
        var count = Buttons(look.CanSave).Length;
        switch (key)
        {
            case PressKind.Escape:
                return Choose(Choice.Back);
            case PressKind.Enter when look.Focus >= 0:
                return Choose(Buttons(look.CanSave)[look.Focus].Choice);
            case PressKind.Tab:
                Current = look with { Focus = (look.Focus + 1) % count };
                return null;
            case PressKind.BackTab:
                Current = look with { Focus = look.Focus <= 0 ? count - 1 : look.Focus - 1 };
                return null;
            default:
                return null;
        }
    }

    private Choice Choose(Choice choice)
    {
        Current = null;
        return choice;
    }

    private static (Choice Choice, string Label)[] Buttons(bool canSave) => canSave ? WithSave : WithoutSave;

    /// <summary>The buttons stand one under another, the last at the bottom of the card.</summary>
    private static RectF ButtonRect(int count, int index) => new(ButtonX, ButtonTops[ButtonTops.Length - count + index], ButtonWidth, ButtonHeight);

    public static void Draw(Look look, ShapePainter painter, Placement canvas)
    {
        painter.Draw(Shade, canvas, Rgba.White);
        painter.Draw(Card, canvas, Rgba.White);
        painter.Draw(Inner, canvas, Rgba.White);
        painter.Draw(Divider, canvas, Rgba.White);
        foreach (var shape in look.CanSave ? SaveTexts : LoseTexts)
        {
            painter.Draw(shape, canvas, Rgba.White);
        }
        var buttons = Buttons(look.CanSave);
        for (var i = 0; i < buttons.Length; i++)
        {
            var r = ButtonRect(buttons.Length, i);
            var at = canvas with { OriginX = canvas.OriginX + (r.X * canvas.ScaleX), OriginY = canvas.OriginY + (r.Y * canvas.ScaleY) };
            painter.Draw(ButtonShadow, at, Rgba.White);
            painter.Draw(i == 0 && buttons[i].Choice == Choice.SaveAndQuit ? FirstButton : OtherButton, at, Rgba.White);
            painter.Draw(ButtonLabels[buttons[i].Choice], at, Rgba.White);
            if (i == look.Focus)
            {
                painter.Frame(at, -7, -7, r.W + 14, r.H + 14, 16f, ShapePainter.ToColor(GameLook.Yellow), 7f);
            }
        }
    }

    // Made once: the card is redrawn with every frame of the game that moves behind it.
    private static readonly Shape Shade = Shape(ShapeKind.Rect, [0, 0, Screen.CanvasWidth, Screen.CanvasHeight], fill: GameLook.Text.WithAlpha(0.55f));
    private static readonly Shape Card = Shape(ShapeKind.RoundRect, [Box.X, Box.Y, Box.W, Box.H, 20], fill: GameLook.Panel, stroke: GameLook.Outline);
    private static readonly Shape Inner = Shape(ShapeKind.RoundRect, [Box.X + 8, Box.Y + 8, Box.W - 16, Box.H - 16, 14], stroke: GameLook.Button);
    private static readonly Shape Divider = Shape(ShapeKind.Polyline, [Box.X + 40, Box.Y + 124, Box.X + Box.W - 40, Box.Y + 124], stroke: GameLook.Button);
    private static readonly Shape[] SaveTexts = Texts4(TitleSave, TitleSaveEnglish, BodySave, BodySaveEnglish);
    private static readonly Shape[] LoseTexts = Texts4(TitleLose, TitleLoseEnglish, BodyLose, BodyLoseEnglish);
    private static readonly Shape ButtonShadow = Shape(ShapeKind.RoundRect, [0, 4, ButtonWidth, ButtonHeight, 16], fill: GameLook.Pressed);
    private static readonly Shape FirstButton = Shape(ShapeKind.RoundRect, [0, 0, ButtonWidth, ButtonHeight, 16], fill: GameLook.Button, stroke: GameLook.Outline);
    private static readonly Shape OtherButton = Shape(ShapeKind.RoundRect, [0, 0, ButtonWidth, ButtonHeight, 16], fill: GameLook.Panel, stroke: GameLook.Outline);
    private static readonly Dictionary<Choice, Shape> ButtonLabels = WithSave.ToDictionary(b => b.Choice, b => Text(b.Label, ButtonWidth / 2, 20, 30, GameLook.Text));

    private static Shape[] Texts4(string title, string titleEnglish, string body, string bodyEnglish) =>
    [
        Text(title, Screen.CanvasWidth / 2f, Box.Y + 30, 36, GameLook.Text),
        Text(titleEnglish, Screen.CanvasWidth / 2f, Box.Y + 78, 26, GameLook.TextSoft),
        Text(body, Screen.CanvasWidth / 2f, Box.Y + 146, 28, GameLook.Text),
        Text(bodyEnglish, Screen.CanvasWidth / 2f, Box.Y + 246, 26, GameLook.TextSoft),
    ];

    private static Shape Shape(ShapeKind kind, float[] geometry, Rgba? fill = null, Rgba? stroke = null) =>
        new() { Kind = kind, Geometry = geometry, Fill = fill, Stroke = stroke };

    private static Shape Text(string text, float x, float y, float size, Rgba colour) =>
        new() { Kind = ShapeKind.Text, Geometry = [x, y], Text = text, TextSize = size, Fill = colour, Align = TextAlign.Centre };
}
