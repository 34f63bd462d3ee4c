namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>Why a load failed. The codes are the network's: 0 internal error, 1 invalid request, 2 network error, 3 no fill.</summary>
public sealed class LoadAdError : AdError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    public LoadAdError(int code, string message, ResponseInfo? responseInfo = null)
        : base(code, message)
    {
        ResponseInfo = responseInfo;
    }

    public ResponseInfo? ResponseInfo { get; }

    public ResponseInfo? GetResponseInfo() => ResponseInfo;
}
