using System.Diagnostics;

namespace Blastline.Engine;

/// <summary>
/// A share of one frame for long work spread over frames. A routine asks between items:
/// <c>if (budget.TakeBreak()) yield return null;</c> and goes on with a fresh share in the next frame.
/// </summary>
public sealed class FrameBudget
{
    readonly long ticks;
    long start;
    bool resting;

    public FrameBudget(double milliseconds)
    {
        if (!(milliseconds > 0)) throw new ArgumentOutOfRangeException(nameof(milliseconds), "a budget must be positive");
        ticks = (long)(milliseconds * Stopwatch.Frequency / 1000.0);
        start = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// True when the share is used up: the caller waits a frame. The next call, after that
    /// wait, starts a new share and answers false.
    /// </summary>
    public bool TakeBreak()
    {
        long now = Stopwatch.GetTimestamp();
        if (resting)
        {
            resting = false;
            start = now;
            return false;
        }
        if (now - start < ticks) return false;
        resting = true;
        return true;
    }
}
