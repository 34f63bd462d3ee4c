namespace OffroadStunts.Game.Effects;

/// <summary>The range a scene editor's slider allows for this field; scene content keeps its values inside it.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class EditorRangeAttribute(float min, float max) : Attribute
{
    public float Min { get; } = min;

    public float Max { get; } = max;
}
