namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>An error of the ad SDK: a code, a message and the domain that raised it.</summary>
public class AdError
{
    public const string SdkDomain = "com.google.android.gms.ads";

    public AdError(int code, string message, string domain = SdkDomain)
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }

    public string Message { get; }

    public string Domain { get; }

    public int GetCode() => Code;

    public string GetMessage() => Message;

    public string GetDomain() => Domain;

    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}
