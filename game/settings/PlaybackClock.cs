/// <summary>
/// A sound's playback position between the steps its backend reports it in. A device's mixer takes
/// sound a period at a time (about 19 ms on a desktop's sound server), so the reported position stands
/// still and then jumps, and read at an arbitrary moment it lags the sound by up to a period. Every
/// reading says the sound is at least that far by then and has run on since; the estimate keeps the
/// best of those lower bounds, run on with real time a little slower than the sound (so a stall or a slow
/// device brings it back down within a second or so). It never falls below the reported position nor
/// runs more than one step (the smallest jump seen) past it.
/// </summary>
public sealed class PlaybackClock
{
    /// <summary>How fast the estimate runs against real time between readings.</summary>
    public const double Rate = 0.98;

    /// <summary>Jumps longer than this are a seek, a loop or a stall's end, not a mixer period.</summary>
    public const double LongestStep = 0.1;

    private double _estimate = double.NaN;
    private double _reported;
    private double _at;
    private double _step;

    /// <summary>Forgets the line (a new start, a seek).</summary>
    public void Reset()
    {
        _estimate = double.NaN;
        _step = 0;
    }

    /// <summary>The estimated position at real time <paramref name="now"/>, given the position reported then.</summary>
    public double Next(double reported, double now)
    {
        if (double.IsNaN(_estimate) || now < _at || reported < _reported)
            _estimate = reported;
        else
        {
            double jump = reported - _reported;
            if (jump > 0 && jump < LongestStep)
                _step = _step > 0 ? Math.Min(_step, jump) : jump;
            _estimate = Math.Clamp(_estimate + (now - _at) * Rate, reported, reported + _step);
        }
        _reported = reported;
        _at = now;
        return _estimate;
    }
}
