/*
 * Pairs an error code with its message for consent callbacks, which get null on success.
 */
namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>An error of the consent SDK.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;

    public string Message { get; } = message;

    public override string ToString() => $"Code: {ErrorCode}, Message: {Message}";
}
