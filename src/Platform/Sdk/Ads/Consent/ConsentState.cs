/*
 * Decides whether the player must be asked for consent and remembers the answer across runs. The
 * constructor reads the stored answer; Update then works out the status and whether a form exists,
 * LoadForm hands out a form only if one does, and Answered records the choice and saves it. Update
 * and LoadForm finish later, through the network's scheduler, and report through its Deliver.
 * After construction the changing fields are guarded by one lock, which is released before
 * callbacks are delivered or files are written or deleted.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Storage;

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
    private readonly CrashSafeFile _file;
    private readonly object _gate = new();
    private ConsentStatus _status;
    private bool _formAvailable;
    private string? _answer;
    /// <summary>
    /// Null means no override. A value is not used up by an update: it applies to each one until
    /// SetOverride replaces it.
    /// </summary>
    private ConsentOverride? _override;

    internal ConsentState(AdNetwork network, string dataDir)
    {
        _network = network;
        _path = Path.Combine(dataDir, FileName);
        _file = new CrashSafeFile(_path, "consent", () => network.Engine.TimeState.UtcNow) { MaxBytes = 64 * 1024 };
        // Has to follow the creation of _file, which ReadAnswer loads through. A stored "decline"
        // also starts the run as Obtained, because only a null answer counts as undetermined.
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
        // Null settings count as not listed, so debug is never null where the scheduled step
        // dereferences it.
        bool listed = debug?.TestDeviceHashedIds.Any(id => string.Equals(id, DeviceId, StringComparison.OrdinalIgnoreCase)) ?? false;
        _network.Schedule(_network.Config.InitLatencyMs / 1000.0, () =>
        {
            FormError? error = null;
            lock (_gate)
            {
                // The debug geography counts only for a listed device and only when it is not
                // Disabled; NotEEA then gives false even if the configured region is in the EEA.
                bool inEea = listed && debug!.DebugGeography != DebugGeography.Disabled
                    ? debug.DebugGeography == DebugGeography.EEA
                    : _network.Config.InEea;
                switch (_override)
                {
                    case ConsentOverride.Error:
                        // Status and form availability stay as they were, so a failed update does
                        // not undo an earlier one.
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
                        // Outside the EEA a stored answer is ignored and the status is
                        // NotRequired. Inside it, no answer gives Required, while "consent" and
                        // "decline" both give Obtained, with the form still available.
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
            // Checked after the delay rather than at the call, so an update that finishes in
            // between still counts.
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
        // Saved before the form is told, so whatever Dismissed sets off finds the new answer in
        // memory and the save already attempted.
        Write();
        form.Dismissed();
    }

    internal void Reset()
    {
        // The override is left in place. Memory is cleared before the files, so a failed delete
        // still leaves this run undetermined.
        lock (_gate)
        {
            _answer = null;
            _status = ConsentStatus.Unknown;
            _formAvailable = false;
        }
        try
        {
            // The backup goes too, or the next start would restore the answer from it.
            File.Delete(_path);
            File.Delete(_file.BackupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"consent: cannot delete {_path} ({e.Message})");
        }
    }

    private string? ReadAnswer()
    {
        string? answer = null;
        // The handler returns null to accept the text, or the reason for refusing it:
        // {"answer":"yes"} gives unknown answer "yes". A number in that place makes GetValue throw
        // InvalidOperationException, which becomes a reason too.
        _file.Load(text =>
        {
            try
            {
                var read = JsonNode.Parse(text)?["answer"]?.GetValue<string>();
                if (read is "consent" or "decline")
                {
                    answer = read;
                    return null;
                }
                return $"unknown answer \"{read}\"";
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
            {
                // ArgumentException: a member named twice.
                return e.Message;
            }
        }, "consent is not determined");
        return answer;
    }

    private void Write()
    {
        string? answer = Answer;
        // ReadAnswer looks only at "answer"; "status" is not read back here.
        byte[] content = System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["answer"] = answer, ["status"] = "Obtained" }.ToJsonString() + "\n");
        if (!_file.TrySave(content, out var error))
        {
            Log.Error($"consent: cannot write {_path} ({error}); the answer holds for this run only");
        }
    }
}
