namespace OffroadStunts.Game.Effects;

/// <summary>The heading a scene editor shows above this field and the ones after it.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class EditorHeaderAttribute(string heading) : Attribute
{
    public string Heading { get; } = heading;
}
