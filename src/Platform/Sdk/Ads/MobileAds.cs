namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The ad SDK's entry point: initialisation, with the adapter status map delivered on the SDK's thread.</summary>
public static class MobileAds
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> gets the status of every adapter, on the SDK's thread.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var network = AdNetwork.Current;
        network.Schedule(network.Config.InitLatencyMs / 1000.0, () =>
        {
            var status = network.BuildInitializationStatus();
            network.Deliver("MobileAds.Initialize", () => onComplete(status));
        });
    }
}
