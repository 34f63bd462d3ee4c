using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>
/// The consent companion's state for one run. Consent is required when the device is in the EEA (a listed
/// test device with the EEA debug geography, or the network's configured region) and the player has not
/// answered yet; either answer leaves it obtained, and the answer is kept in consent.json.
/// </summary>
public sealed class ConsentState
{
    public const string FileName = "consent.json";
    public const string DeviceId = "6A1F0C3B9D2E4F5A8B7C6D5E4F3A2B1C";
    public const int ErrorInternal = 1;
    public const int ErrorUnavailable = 2;
    public const int ErrorAlreadyUsed = 3;

    private readonly AdNetwork _network;
    private readonly string _path;
    private readonly object _gate = new();
    private ConsentStatus _status;
    private bool _formAvailable;
    private string? _answer;
    private ConsentOverride? _override;

    internal ConsentState(AdNetwork network, string dataDir)
    {
        _network = network;
        _path = Path.Combine(dataDir, FileName);
        _answer = ReadAnswer();
        _status = _answer is null ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    public ConsentStatus Status
    {
        get { lock (_gate) { return _status; } }
    }

    public bool FormAvailable
    {
        get { lock (_gate) { return _formAvailable; } }
    }

    /// <summary>The stored answer: "consent", "decline" or null.</summary>
    public string? Answer
    {
        get { lock (_gate) { return _answer; } }
    }

    /// <summary>Sets what the next updates answer; null goes back to the geography.</summary>
    public void SetOverride(ConsentOverride? value)
    {
        lock (_gate)
        {
            _override = value;
        }
    }

    internal void Update(ConsentRequestParameters request, Action<FormError?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var debug = request.ConsentDebugSettings;
        bool listed = debug?.TestDeviceHashedIds.Any(id => string.Equals(id, DeviceId, StringComparison.OrdinalIgnoreCase)) ?? false;
        _network.Schedule(_network.Config.InitLatencyMs / 1000.0, () =>
        {
            FormError? error = null;
            lock (_gate)
            {
                bool inEea = listed && debug!.DebugGeography != DebugGeography.Disabled
                    ? debug.DebugGeography == DebugGeography.EEA
                    : _network.Config.InEea;
                switch (_override)
                {
                    case ConsentOverride.Error:
                        error = new FormError(ErrorInternal, "Consent information update failed: internal error.");
                        break;
                    case ConsentOverride.Required:
                        _status = ConsentStatus.Required;
                        _formAvailable = true;
                        break;
                    case ConsentOverride.NotRequired:
                        _status = ConsentStatus.NotRequired;
                        _formAvailable = false;
                        break;
                    case ConsentOverride.Obtained:
                        _status = ConsentStatus.Obtained;
                        _formAvailable = true;
                        break;
                    default:
                        _status = !inEea ? ConsentStatus.NotRequired : _answer is null ? ConsentStatus.Required : ConsentStatus.Obtained;
                        _formAvailable = inEea;
                        break;
                }
            }
            _network.Deliver("ConsentInformation.Update", () => callback(error));
        });
    }

    internal void LoadForm(Action<ConsentForm?, FormError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _network.Schedule(_network.Config.InitLatencyMs / 1000.0, () =>
        {
            if (!FormAvailable)
            {
                _network.Deliver("ConsentForm.Load", () => callback(null, new FormError(ErrorUnavailable, "No consent form is available: update the consent information first.")));
                return;
            }
            var form = new ConsentForm(_network);
            _network.Deliver("ConsentForm.Load", () => callback(form, null));
        });
    }

    internal void Answered(ConsentForm form, bool consent)
    {
        lock (_gate)
        {
            _answer = consent ? "consent" : "decline";
            _status = ConsentStatus.Obtained;
        }
        Write();
        form.Dismissed();
    }

    internal void Reset()
    {
        lock (_gate)
        {
            _answer = null;
            _status = ConsentStatus.Unknown;
            _formAvailable = false;
        }
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"consent: cannot delete {_path} ({e.Message})");
        }
    }

    private string? ReadAnswer()
    {
        if (!File.Exists(_path))
        {
            return null;
        }
        try
        {
            var answer = JsonNode.Parse(File.ReadAllText(_path))?["answer"]?.GetValue<string>();
            return answer is "consent" or "decline" ? answer : throw new FormatException($"unknown answer \"{answer}\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"consent: {_path} is damaged ({e.Message}); consent is not determined");
            return null;
        }
    }

    private void Write()
    {
        string? answer = Answer;
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temp, new JsonObject { ["answer"] = answer, ["status"] = "Obtained" }.ToJsonString() + "\n");
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"consent: cannot write {_path} ({e.Message}); the answer holds for this run only");
        }
    }
}
