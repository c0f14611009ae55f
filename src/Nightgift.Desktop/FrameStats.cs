using System.Diagnostics;
using System.Globalization;

namespace Nightgift.Desktop;

/// <summary>Frame times and managed allocation per frame, measured after the first second.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new(1 << 16);
    private readonly List<double> _engineMs = new(1 << 16);
    private long _allocStart = -1;
    private long _framesCounted;
    private long _allocEnd;
    // Frames in which anything was allocated: a one-off (a first line's voice, a label first shown)
    // shows as a few, steady garbage as nearly all of them.
    private long _allocFrames;
    // What each counted frame allocated, for the second half's figure: a run settles, one-offs come early.
    private readonly List<long> _allocOf = new(1 << 16);

    public long Frames { get; private set; }

    private readonly List<double> _floorMs = new(1 << 15);
    private TimeSpan _cpuStart;
    private long _draws, _triangles, _drawnFrames;

    /// <summary>
    /// Call once per frame with the frame's time and the engine's share of it, and the meshes and
    /// triangles it drew; a floor frame (drawn bare, for comparison) is kept apart.
    /// </summary>
    public void Record(double frameMs, double engineMs, double unscaledTime, bool floor = false, int draws = 0, int triangles = 0)
    {
        Frames++;
        if (unscaledTime < 1.0) return;
        if (_allocStart < 0)
        {
            // Read before the allocation count starts: the process's figure costs an object, once.
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
        }
        else _framesCounted++;
        var allocNow = GC.GetAllocatedBytesForCurrentThread();
        if (_framesCounted > 0)
        {
            if (allocNow != _allocEnd) _allocFrames++;
            if (_allocOf.Count < _allocOf.Capacity) _allocOf.Add(allocNow - _allocEnd);
        }
        _allocEnd = allocNow;
        // The floor draws what the scene draws, so its frames count alike.
        _draws += draws;
        _triangles += triangles;
        _drawnFrames++;
        if (floor)
        {
            if (_floorMs.Count < _floorMs.Capacity) _floorMs.Add(frameMs);
            return;
        }
        if (_frameMs.Count < _frameMs.Capacity) { _frameMs.Add(frameMs); _engineMs.Add(engineMs); }
    }

    public static double Ticks(long start) => (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

    public string Line()
    {
        var alloc = _framesCounted > 0 ? (_allocEnd - _allocStart) / _framesCounted : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"stats frames={Frames} median_ms={Percentile(_frameMs, 0.5):0.0000} p99_ms={Percentile(_frameMs, 0.99):0.0000} alloc_per_frame={alloc} alloc_frames={_allocFrames} alloc_late_per_frame={LateAlloc()}")
            + (_floorMs.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $" floor_median_ms={Percentile(_floorMs, 0.5):0.0000}") : "");
    }

    /// <summary>
    /// What the drawing cost: the whole process's processor time (every thread, the driver's too) per
    /// counted frame, and the meshes and triangles of a drawn frame, on average.
    /// </summary>
    public string DrawLine()
    {
        var cpu = _framesCounted > 0 ? (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _framesCounted : 0;
        var n = Math.Max(1, _drawnFrames);
        return string.Create(CultureInfo.InvariantCulture, $"stats cpu_ms={cpu:0.00} draws={_draws / n} triangles={_triangles / n}");
    }

    public string EngineLine() => string.Create(CultureInfo.InvariantCulture,
        $"stats engine_median_ms={Percentile(_engineMs, 0.5):0.0000} engine_p99_ms={Percentile(_engineMs, 0.99):0.0000}");

    /// <summary>Bytes a frame over the second half of the counted frames, once a run has settled.</summary>
    private long LateAlloc()
    {
        var half = _allocOf.Count / 2;
        if (_allocOf.Count - half == 0) return 0;
        long sum = 0;
        for (var i = half; i < _allocOf.Count; i++) sum += _allocOf[i];
        return sum / (_allocOf.Count - half);
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var a = values.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(p * a.Length))];
    }
}
