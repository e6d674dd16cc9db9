using System.Diagnostics;

namespace Dawnbell.Desktop.Rendering;

/// <summary>Running totals of the frame loop's stages, read by the benchmark through automation's "stats".</summary>
internal sealed class FrameStats
{
    private readonly long started = Stopwatch.GetTimestamp();

    public long Frames { get; private set; }

    /// <summary>Frames that drew something (a changed area).</summary>
    public long DrawnFrames { get; private set; }

    public long UpdateTicks { get; private set; }

    /// <summary>Recording the draw commands and finding what changed.</summary>
    public long RecordTicks { get; private set; }

    /// <summary>Issuing the draws of the changed area.</summary>
    public long SubmitTicks { get; private set; }

    /// <summary>Copying the picture to the window and swapping buffers (the software rasteriser finishes here).</summary>
    public long PresentTicks { get; private set; }

    /// <summary>Bytes the frame loop allocated on its thread, over <see cref="AllocationFrames"/>.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>Frames whose allocations were counted (those in which automation did nothing).</summary>
    public long AllocationFrames { get; private set; }

    public long DamagedPixels { get; set; }

    /// <summary>A software rasteriser draws the window.</summary>
    public bool SoftwareRenderer { get; set; }

    /// <summary>The share of the window's resolution a moving character is drawn at.</summary>
    public float CharacterTargetScale { get; set; } = 1;

    /// <summary>Adds one frame: the timestamps that end its stages, whether it drew, and the bytes it allocated (null: not counted).</summary>
    public void Add(long started, long updated, long recorded, long submitted, long presented, bool drew, long? allocated)
    {
        Frames++;
        DrawnFrames += drew ? 1 : 0;
        UpdateTicks += updated - started;
        RecordTicks += recorded - updated;
        SubmitTicks += submitted - recorded;
        PresentTicks += presented - submitted;
        if (allocated is { } bytes)
        {
            AllocatedBytes += bytes;
            AllocationFrames++;
        }
    }

    /// <summary>The totals by name; times in microseconds.</summary>
    public IReadOnlyList<(string Name, double Value)> Snapshot() =>
    [
        ("seconds", Stopwatch.GetElapsedTime(started).TotalSeconds),
        ("frames", Frames),
        ("drawn_frames", DrawnFrames),
        ("update_us", Microseconds(UpdateTicks)),
        ("record_us", Microseconds(RecordTicks)),
        ("draw_submit_us", Microseconds(SubmitTicks)),
        ("present_us", Microseconds(PresentTicks)),
        ("allocated_bytes", AllocatedBytes),
        ("allocation_frames", AllocationFrames),
        ("damaged_pixels", DamagedPixels),
        ("software_renderer", SoftwareRenderer ? 1 : 0),
        ("character_target_scale", CharacterTargetScale),
    ];

    private static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
