namespace Cubrio.Platform.Engine;

/// <summary>
/// The four clocks of the engine, advanced by the host once per frame. Game time is scaled by
/// <see cref="TimeScale"/> and stands still while the app is suspended; unscaled and real time do not scale.
/// </summary>
public sealed class Clock
{
    private readonly Func<DateTime> _wallClock;

    public Clock(Func<DateTime>? wallClock = null)
    {
        _wallClock = wallClock ?? (() => DateTime.Now);
    }

    /// <summary>Game time in seconds since start (scaled, frozen while suspended).</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Game time kept in double precision, so long runs do not lose the sub-frame part.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Game-time length of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled time in seconds (frozen while suspended, ignores the time scale).</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real time since start in seconds; runs on while suspended.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for; hosts read it to pace themselves.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool Suspended { get; set; }

    /// <summary>The local wall clock.</summary>
    public DateTime Now => _wallClock();

    /// <summary>Longest frame step counted into game time, so a stall does not teleport animations.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Advances all clocks by one frame of <paramref name="realSeconds"/>.</summary>
    public void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        RealtimeSinceStartup += realSeconds;
        FrameCount++;
        if (Suspended)
        {
            DeltaTime = 0;
            UnscaledDeltaTime = 0;
            return;
        }
        var step = (float)Math.Min(realSeconds, MaxDeltaTime);
        UnscaledDeltaTime = step;
        UnscaledTimeAsDouble += step;
        DeltaTime = step * TimeScale;
        TimeAsDouble += DeltaTime;
    }
}
