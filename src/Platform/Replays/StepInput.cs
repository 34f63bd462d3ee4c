namespace OffroadStunts.Platform.Replays;

/// <summary>What the vehicle drove with in one physics step: pedals, steering and the step's one-off actions.</summary>
public readonly record struct StepInput(float Steer, float Throttle, float Brake, StepActions Actions);
