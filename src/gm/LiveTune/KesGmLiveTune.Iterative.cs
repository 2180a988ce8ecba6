using Engine;
using Kestrix.Foundation;

namespace KestrixGM;

// The iterative tune a host may run: TakeSnapshot measures the current setting, ApplyResult moves the setting
// up or down from the last two measurements until the frame rate is acceptable, then finalises it.
public partial class KesGmLiveTune
{
    /// <summary>Measures <paramref name="duration"/> seconds at <see cref="SampleRate"/> readings per second, for <see cref="ApplyResult"/>.</summary>
    public void TakeSnapshot(int duration)
    {
        if (!CanBeTuned())
        {
            return;
        }

        Log.Debug("Taking Snapshot");
        _fpsSampler.TakeSample(duration * SampleRate, SampleRate, averageFps =>
        {
            Log.Debug("## Average FPS: " + Text(averageFps));
            RecordSample(_currentQualitySetting, averageFps);
            if (_fpsOnlastSnapshot < float.Epsilon && _initialFps == -1)
            {
                _initialFps = (int)averageFps;
                Log.Debug("Initial FPS: " + _initialFps);
            }

            _waitingForApplyResult = true;
            _fpsOnPreviousSnapshot = _fpsOnlastSnapshot;
            _fpsOnlastSnapshot = averageFps;
        });
    }

    /// <summary>Evaluates the pending snapshot: tries another setting, or finalises the current one.</summary>
    public void ApplyResult()
    {
        if (IsTuningCompleted)
        {
            Log.Debug("Tuning is already completed");
            return;
        }

        if (!_waitingForApplyResult)
        {
            Log.Debug("No Snapshot to Apply");
            return;
        }

        if (_isConfigApplied && _fpsOnPreviousSnapshot < 0f)
        {
            Log.Debug("Config applied but previous snapshot is NOT available. Wait for next capture.");
            _waitingForApplyResult = false;
            return;
        }

        _waitingForApplyResult = false;

        // A device this slow cannot hold 60 at any setting worth having; aim for 30 for the rest of the run.
        if (_fpsOnlastSnapshot <= _minInitialFpsLimit || (_currentQualitySetting <= 5 && _fpsOnlastSnapshot <= _minInitialFpsLimit * 2))
        {
            _targetFps = 30;
        }

        var fpsToTarget = _fpsOnlastSnapshot / _targetFps;
        var increaseInLastTry = (_fpsOnlastSnapshot - _fpsOnPreviousSnapshot) / _targetFps;
        Log.Debug(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "FpsToTarget: {0},\nIncreaseInLastTry: {1},\nFpsOnPreviousSnapshot: {2},\nCurrentQualitySetting: {3}",
            fpsToTarget,
            increaseInLastTry,
            _fpsOnPreviousSnapshot,
            _currentQualitySetting));

        var current = _currentQualitySetting;
        var mid = (int)Math.Round((_previousQualitySetting + _currentQualitySetting) * 0.5, MidpointRounding.ToEven);
        if (fpsToTarget > 0.9f && fpsToTarget > 0.95 && increaseInLastTry > 0.3 && _fpsOnPreviousSnapshot >= 0f)
        {
            Log.Debug("Target FPS is reached. But There was too big difference try higher value");
            SetQualitySetting(mid == current ? current + 1 : mid);
        }
        else if (fpsToTarget > 0.9f)
        {
            Log.Debug("Target FPS is reached");
            SetFinalQualitySetting(current);
        }
        else if (Math.Abs(increaseInLastTry) < 0.05)
        {
            Log.Debug("Nothing changed on last try, stay! targetFrameRate:" + Text(_fpsOnlastSnapshot));
            SetFinalQualitySetting(current);
        }
        else if (increaseInLastTry < -0.2)
        {
            Log.Debug("Gone too bad, try lower value");
            SetQualitySetting(mid == current ? current - 1 : mid);
        }
        else if (increaseInLastTry < -0.05)
        {
            Log.Debug("Gone a little bad, go back and stay");
            SetQualitySetting(_previousQualitySetting);

            // Going back may land on a sampled setting, which finalises at once; finalising twice would store,
            // report and announce the result twice.
            if (!IsTuningCompleted)
            {
                SetFinalQualitySetting(_currentQualitySetting);
            }
        }
        else
        {
            Log.Debug("Got better");
            var q = CalculateQualitySetting(_fpsOnlastSnapshot, _targetFps);
            SetQualitySetting(q >= current ? current - 1 : q);
        }
    }

    private void SetFinalQualitySetting(int qualitySetting)
    {
        IsTuningCompleted = true;
        Log.Info("Best value for Quality Setting is: " + qualitySetting + ", best FPS available: " + Text(_fpsOnlastSnapshot));
        Preferences.SetInt(QualitySettingKey, qualitySetting);
        Preferences.SaveInBackground();

        var finalFps = (int)_fpsOnlastSnapshot;

        // A cap of zero or below would mean "no frames"; without a measurement the current cap stays.
        if (finalFps > 0)
        {
            GameTime.TargetFrameRate = finalFps;
        }

        if (qualitySetting != _receivedQualitySetting)
        {
            _source = LiveTuneSource.Runtime;
        }

        CoroutineController.StartCoroutine(ReportPerformanceRoutine(qualitySetting, _initialFps, finalFps));
        TuningCompleted?.Invoke(qualitySetting, finalFps, _source);
    }
}
