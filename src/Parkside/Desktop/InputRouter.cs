/*
 * Turns a fresh mouse press into at most one canvas action, dropping presses that land on the
 * letterbox bars.
 */
using Parkside.Platform;
using Raylib_cs;

namespace Parkside.Desktop;

/// <summary>Mouse buttons to canvas taps: the advertising cards first, then the game.</summary>
public static class InputRouter
{
    public static void Route(GameHost host, AdCards ads, Letterbox box)
    {
        var left = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var right = Raylib.IsMouseButtonPressed(MouseButton.Right);
        if (!left && !right)
        {
            return;
        }
        var mouse = Raylib.GetMousePosition();
        if (box.ToCanvas(mouse.X, mouse.Y) is not { } point)
        {
            return;
        }
        var (x, y) = point;
        // Left wins when both buttons go down in one frame; the right press is then ignored.
        if (left)
        {
            if (!ads.Tap(x, y))
            {
                host.Tap(x, y);
            }
        }
        else if (!ads.CardShown && !(y >= AdCards.BannerTop && ads.Current.Banner))
        {
            // With a banner current, only points above BannerTop get here; y equal to BannerTop
            // already counts as banner.
            host.Deselect(x, y);
        }
    }
}
