namespace Parkside.Desktop.Pacing;

/// <summary>Where nothing can wake a wait: a plain sleep, so the game never sleeps past the next frame.</summary>
public sealed class SleepingWaiter : IFrameWaiter
{
    public bool WakesOnInput => false;

    public bool Wait(double seconds)
    {
        if (seconds > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
        return false;
    }

    public bool KnowsExposure => false;

    public bool TakeExposed() => false;

    public void Dispose()
    {
    }
}
