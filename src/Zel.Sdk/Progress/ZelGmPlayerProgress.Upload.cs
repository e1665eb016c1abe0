using System.Collections;
using System.Globalization;
using Engine.Storage;
using Zel.Foundation.Routines;
using Zel.Sdk.Core;

namespace Zel.Sdk.Progress;

public sealed partial class ZelGmPlayerProgress
{
    /// <summary>Whether an upload is on its way (its routine holds the key <see cref="SendCoroutineKey"/>).</summary>
    public bool IsUploading => CoroutineController.Coroutines.ContainsKey(SendCoroutineKey);

    /// <summary>
    /// A finished step joins the next upload: merged into the finished steps, or, while an upload runs, into the
    /// waiting list that follows it. Either way it is written to the stored form at once, so a kill before the
    /// tracker has it loses nothing.
    /// </summary>
    private void HandToUpload(PlayerProgress step)
    {
        if (IsUploading)
        {
            _waitingToBeSentProgressList.Add(step);
            StorePending();
            return;
        }

        Merge(_finalizedPlayerProgressDictionary, step);
        StorePending();
        SendProgress();
    }

    private static void Merge(ProgressDictionary finished, PlayerProgress step)
    {
        if (finished.TryGetValue(step.Key, out var stored))
            stored.Absorb(step);
        else
            finished.Add(step.Key, step);
    }

    private void SendProgress()
    {
        _playerProgressCollection.ProgressList.Clear();
        _playerProgressCollection.ProgressList.AddRange(_finalizedPlayerProgressDictionary.Values);
        if (_playerProgressCollection.ProgressList.Count == 0)
        {
            Log.Error("PlayerProgressCollection is EMPTY", nameof(SendProgress));
            return;
        }

        var text = RecordSerializer.ToJson(_playerProgressCollection);
        _playerProgressCollection.ProgressList.Clear();
        CoroutineController.StartCoroutine(UploadRoutine(text), SendCoroutineKey);
    }

    private void SendAtInitialization()
    {
        _sendsAtInitialization = false;
        SendProgress();
    }

    private IEnumerator UploadRoutine(string collectionText)
    {
        if (!ZelGm.IsInitialized)
        {
            Log.Error("ZelGm is NOT Initialized yet!");
            // One send at the initialization carries every step held back until then.
            if (!_sendsAtInitialization)
            {
                _sendsAtInitialization = true;
                ZelGm.DoAfterInitialized(SendAtInitialization);
            }

            MoveWaitingIntoFinished();
            StorePending();
            yield break;
        }

        if (!_isTrackProgressActive)
        {
            Log.Error("Player Progress is disabled in GM. Please enable it.");
            _waitingToBeSentProgressList.Clear();
            _nonFinalizedProgressDictionary.Clear();
            _finalizedPlayerProgressDictionary.Clear();
            DeleteStoredForms();
            yield break;
        }

        var form = ZelGm.CreateRequest();
        form.AddField("playerId", ZelGm.PlayerId);
        form.AddField("progress", ProgressText.ToProgressField(collectionText));
        Log.Debug("Sending UpdatePlayerProgress request");
        var request = _services.Transport.Post(ZelGm.EndpointUrl(TrackerEndpoints.UpdatePlayerProgress), form, UploadTimeoutSeconds);
        yield return request;

        var outcome = TrackerDelivery.Judge(request, out _);
        var retry = outcome == DeliveryOutcome.Retry;
        if (outcome != DeliveryOutcome.Delivered)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerProgress REJECTED! responseCode: {0} errorCode: {1}", request.StatusCode, request.Text));
        if (retry)
            CoroutineController.DoAfterGivenTime(RetryInterval, SendProgress, RetryCoroutineKey, overrideIfExists: true);
        else
            _finalizedPlayerProgressDictionary.Clear();

        MoveWaitingIntoFinished();
        StorePending();
        if (!retry && _finalizedPlayerProgressDictionary.Count > 0)
            CoroutineController.DoAfterFixedUpdate(SendProgress);
    }

    private void MoveWaitingIntoFinished()
    {
        foreach (var step in _waitingToBeSentProgressList)
        {
            Log.Debug("Adding Waiting Progress: " + step.Key + " to Finalized Dictionary");
            Merge(_finalizedPlayerProgressDictionary, step);
        }

        _waitingToBeSentProgressList.Clear();
    }

    /// <summary>
    /// Writes every finished step not yet delivered (the waiting ones merged in) to "gmPlayerProgress" and saves the
    /// preferences, or deletes the stored form when nothing is pending; the next start uploads what is stored.
    /// </summary>
    private void StorePending()
    {
        if (_finalizedPlayerProgressDictionary.Count == 0 && _waitingToBeSentProgressList.Count == 0)
        {
            DeleteStoredForms();
            return;
        }

        var pending = _finalizedPlayerProgressDictionary;
        if (_waitingToBeSentProgressList.Count > 0)
        {
            pending = new ProgressDictionary();
            foreach (var step in _finalizedPlayerProgressDictionary.Values)
                pending.Add(step.Key, step.Copy());
            foreach (var step in _waitingToBeSentProgressList)
                Merge(pending, step.Copy());
        }

        _preferences.SetString(PlayerProgressKey, ProgressText.Write(pending));
        _preferences.Save();
    }

    private void DeleteStoredForms()
    {
        var changed = false;
        if (_preferences.HasKey(PlayerProgressKey))
        {
            _preferences.DeleteKey(PlayerProgressKey);
            changed = true;
        }

        if (_isPersistent && _preferences.HasKey(NonFinalizedPlayerProgressKey))
        {
            _preferences.DeleteKey(NonFinalizedPlayerProgressKey);
            changed = true;
        }

        if (changed)
            _preferences.Save();
    }
}
