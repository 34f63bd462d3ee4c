using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The SDK's main-thread dispatcher: a step given here runs on the engine's main thread at the start of a coming frame, in order.</summary>
public static class MobileAdsEventExecutor
{
    public static void ExecuteInUpdate(Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        // From an SDK callback, queue on that callback's engine: a late callback of a finished run is dropped.
        if (AdNetwork.Delivering is { } network)
        {
            if (!network.IsDisposed)
            {
                network.Engine.Dispatcher.Enqueue(step);
            }
            return;
        }
        Engine.Current.Dispatcher.Enqueue(step);
    }
}
