namespace OffroadStunts.Platform.Replays;

/// <summary>A stored preference as it was when the run started; kind is 'i', 'f' or 's'.</summary>
public readonly record struct ReplayPref(string Key, char Kind, string Value);
