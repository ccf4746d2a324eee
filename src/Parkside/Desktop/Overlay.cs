namespace Parkside.Desktop;

/// <summary>What the window draws of its own over the game and its advertising, in drawing order.</summary>
public readonly record struct Overlay(TapAnswer? Tap, StatusMarks Status, CloseQuestion.Look? Question = null)
{
    public void Draw(ShapePainter painter, Placement canvas)
    {
        Tap?.Draw(painter, canvas.ScaleX);
        if (Question is { } question)
        {
            CloseQuestion.Draw(question, painter, canvas);
        }
        Status.Draw(painter, canvas);
    }
}
