namespace OffroadStunts.Platform.Replays;

/// <summary>One frame of a recorded run: its real length and the time scale its steps were counted with.</summary>
public readonly record struct FrameTime(double RealSeconds, float TimeScale);
