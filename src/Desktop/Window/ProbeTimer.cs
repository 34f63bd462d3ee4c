/*
 * Times stretches of GPU work while On is set: Start and Mark flush raylib's batch and wait in
 * glFinish, so the clock covers finished drawing.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace OffroadStunts.Desktop.Window;

#pragma warning disable CA1810, CA5392, CA2101, SYSLIB1054, CA1060
internal static class ProbeTimer
{
    public static readonly double[] Times = new double[16];
    public static bool On;
    private static long _t;

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public static void Start()
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        _t = Stopwatch.GetTimestamp();
    }

    public static void Mark(int slot)
    {
        if (!On) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = Stopwatch.GetTimestamp();
        // Adds the milliseconds since the last Start or Mark, so a slot, 0 to 15, sums over
        // frames.
        Times[slot] += Stopwatch.GetElapsedTime(_t, now).TotalMilliseconds;
        _t = now;
    }
}
