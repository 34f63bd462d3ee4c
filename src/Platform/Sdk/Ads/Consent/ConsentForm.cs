namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>The consent form: a dialog with two answers. A form is shown once; load another to ask again.</summary>
public sealed class ConsentForm
{
    private readonly AdNetwork _network;
    private Action<FormError?>? _onDismissed;
    private int _used;

    internal ConsentForm(AdNetwork network) => _network = network;

    /// <summary>Loads the form; the completion gets it, or the error, on the SDK's thread.</summary>
    public static void Load(Action<ConsentForm?, FormError?> formLoadCallback) => AdNetwork.Current.Consent.LoadForm(formLoadCallback);

    /// <summary>Puts the form up; the completion runs on the SDK's thread when the player has answered.</summary>
    public void Show(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        _network.OnMain(() =>
        {
            if (Interlocked.Exchange(ref _used, 1) != 0)
            {
                _network.Deliver("ConsentForm.Show", () => onDismissed(new FormError(ConsentState.ErrorAlreadyUsed, "The consent form was shown already; load a new one.")));
                return;
            }
            _onDismissed = onDismissed;
            if (!_network.Screen.ShowForm(this))
            {
                _network.Deliver("ConsentForm.Show", () => onDismissed(new FormError(ConsentState.ErrorAlreadyUsed, "Another consent form is showing.")));
            }
        });
    }

    internal void Dismissed()
    {
        var callback = _onDismissed;
        _onDismissed = null;
        if (callback is not null)
        {
            _network.Deliver("ConsentForm.Show", () => callback(null));
        }
    }
}
