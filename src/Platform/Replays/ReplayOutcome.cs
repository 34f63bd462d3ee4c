using System.Globalization;
using System.Numerics;

namespace OffroadStunts.Platform.Replays;

/// <summary>How a played replay ended against how its run ended when recorded.</summary>
public sealed record ReplayOutcome(string Label, int RecordedFinishStep, int PlayedFinishStep, Vector3 RecordedPosition, Vector3 PlayedPosition, int Frames)
{
    /// <summary>Positions within this are the same run (the done-when tolerance is 1e-4 m).</summary>
    public const float Tolerance = 1e-4f;

    public float Distance => Vector3.Distance(RecordedPosition, PlayedPosition);

    public bool Matches => RecordedFinishStep == PlayedFinishStep && Distance <= Tolerance;

    /// <summary>The one line a player or a test reads.</summary>
    public string Line =>
        $"replay {Label}: finish step {Step(PlayedFinishStep)} (recorded {Step(RecordedFinishStep)}), final position {Format(PlayedPosition)} "
        + $"(recorded {Format(RecordedPosition)}, {Distance.ToString("0.######", CultureInfo.InvariantCulture)} m apart): "
        + (Matches ? "matches the recording" : "DIFFERS from the recording");

    private static string Step(int step) => step < 0 ? "none" : step.ToString(CultureInfo.InvariantCulture);

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.0000}, {v.Y:0.0000}, {v.Z:0.0000})");
}
