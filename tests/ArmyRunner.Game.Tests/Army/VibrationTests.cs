/*
 * Checks which vibration requests reach the device, in what form, and what is logged about them.
 * Each test calls the static Vibrate, which finds its device and clock through the host's runtime,
 * and then reads the pulses a RecordingVibrator kept. A sent request opens a short window in which
 * only a stronger type gets through, so the order of calls and the frames stepped between them
 * decide the outcome. Frames last 0.01 s, which makes five steps 0.05 s.
 */
using System.Globalization;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Vibration;
using static ZORV.KestroToolkit.Vibration.VibrationManager;

namespace ArmyRunner.Game.Tests.Army;

public class VibrationTests
{
    private readonly HeadlessHost host = new(0.01f);
    private readonly RecordingVibrator device = new();

    public VibrationTests()
    {
        // The recorder must be registered before the first Vibrate call, or its pulses would not
        // be seen.
        host.Runtime.SetSingleton<IVibratorService>(device);
        // Vibrations are per-event chatter: logged at debug level, which is off unless asked for.
        host.Log.MinimumLevel = LogLevel.Debug;
    }

    // Each request is "seconds-after-start:TYPE"; the expectation lists which were sent.
    [Theory]
    [InlineData("0:SMALL", "1")]
    [InlineData("0:SMALL 0:BIG", "11")]
    [InlineData("0:MEDIUM 0.06:MEDIUM 0.12:MEDIUM 0.18:MEDIUM 0.24:MEDIUM", "10101")]
    [InlineData("0:BIG 0.05:SMALL 0.15:SMALL", "101")]
    [InlineData("0:SMALL 0.05:MEDIUM 0.07:BIG 0.12:BIG 0.2:BIG", "11101")]
    [InlineData("0:MEDIUM 0.02:SMALL 0.09:MEDIUM 0.11:SMALL", "1001")]
    public void OnlyStrongerRequestsGetThroughDuringTheWindow(string script, string sent)
    {
        var requests = script.Split(' ');
        var outcome = new char[requests.Length];
        int frame = 0;
        for (int i = 0; i < requests.Length; i++)
        {
            var parts = requests[i].Split(':');
            // Rounding is needed because a product such as 0.29 * 100 falls just below the whole
            // number, and a bare cast would lose a frame.
            int targetFrame = (int)Math.Round(double.Parse(parts[0], CultureInfo.InvariantCulture) * 100);
            // Times in the script count from the start, so only the difference is stepped. Two
            // requests at the same time step zero frames.
            host.Step(targetFrame - frame);
            frame = targetFrame;
            int before = device.Pulses.Count;
            Vibrate(Enum.Parse<VibrationType>(parts[1]));
            outcome[i] = device.Pulses.Count > before ? '1' : '0';
        }
        Assert.Equal(sent, new string(outcome));
    }

    /// <summary>
    /// Keeps impacts only; the other two kinds of feedback are accepted and forgotten.
    /// </summary>
    private sealed class RecordingTaptic : ITapticFeedback
    {
        public readonly List<int> impacts = new();

        public bool IsSupported { get; init; }

        public void Notification(int type)
        {
        }

        public void Impact(int style) => impacts.Add(style);

        public void Selection()
        {
        }
    }

    /// <summary>
    /// The two outputs exclude each other: a supported engine takes the request and the vibrator
    /// stays silent, while an unsupported one leaves it to the vibrator.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void ADeviceWithAHapticEngineGetsAnImpactInsteadOfAVibration(bool supported, int impacts, int pulses)
    {
        var taptic = new RecordingTaptic { IsSupported = supported };
        host.Runtime.SetSingleton<ITapticFeedback>(taptic);
        Vibrate(VibrationType.BIG);
        Assert.Equal(impacts, taptic.impacts.Count);
        Assert.Equal(pulses, device.Pulses.Count);
        if (supported)
        {
            Assert.Equal((int)IosTapticManager.ImpactFeedback.Heavy, taptic.impacts[0]);
        }
    }

    [Fact]
    public void SentVibrationsUseTheStrengthsDurationsAndAmplitudesAndLogTheirName()
    {
        Vibrate(VibrationType.SMALL);
        // BIG follows in the same frame and still gets through, because it is stronger than SMALL.
        Vibrate(VibrationType.BIG);
        Assert.Equal(2, device.Pulses.Count);
        Assert.Equal((25L, 64), (device.Pulses[0].Milliseconds, device.Pulses[0].Amplitude));
        Assert.Equal((300L, -1), (device.Pulses[1].Milliseconds, device.Pulses[1].Amplitude));
        Assert.Equal(1f, device.Pulses[1].Strength);
        Assert.Equal(0.3f, device.Pulses[1].DurationSeconds, 5);
        Assert.True(host.Log.Contains("Vibrate SMALL", LogLevel.Debug));
        Assert.True(host.Log.Contains("Vibrate BIG", LogLevel.Debug));
        // Pending pulses come out oldest first, so this one is the SMALL of 25 ms.
        Assert.True(device.TryTakePending(out var first));
        Assert.Equal(25L, first.Milliseconds);
    }

    [Fact]
    public void AtTheDefaultLogLevelVibrationsReachTheDeviceButNotTheLog()
    {
        // The three requests take the three paths that log: one is sent, one is dropped 0.05 s
        // later and one meets the switch. Their messages all begin with "Vibrat", so one prefix
        // covers them.
        host.Log.MinimumLevel = LogLevel.Info;
        Vibrate(VibrationType.BIG);
        host.Step(5);
        Vibrate(VibrationType.MEDIUM);
        VibrationManager.Enabled = false;
        Vibrate(VibrationType.BIG);
        VibrationManager.Enabled = true;
        Assert.Single(device.Pulses);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.StartsWith("Vibrat", StringComparison.Ordinal));
    }

    [Fact]
    public void ADroppedRequestLogsBothTypesAndTheElapsedTime()
    {
        Vibrate(VibrationType.BIG);
        host.Step(5);
        Vibrate(VibrationType.MEDIUM);
        var message = Assert.Single(host.Log.Entries, e => e.Message.StartsWith("Vibration ignored", StringComparison.Ordinal)).Message;
        Assert.StartsWith("Vibration ignored (lower or equal type MEDIUM / BIG and delay not done 0.0", message);
        Assert.EndsWith(") ", message);
        // Cutting off the fixed prefix and the closing bracket with its space leaves the bare
        // number, which is compared with a tolerance because the clock adds up float frames.
        float elapsed = float.Parse(message["Vibration ignored (lower or equal type MEDIUM / BIG and delay not done ".Length..^2], CultureInfo.InvariantCulture);
        Assert.Equal(0.05f, elapsed, 4);
        Assert.Single(device.Pulses);
    }

    [Fact]
    public void SwitchedOffNothingReachesTheDeviceAndTheWindowIsUntouched()
    {
        VibrationManager.Enabled = false;
        Vibrate(VibrationType.BIG);
        Assert.Empty(device.Pulses);
        Assert.True(host.Log.Contains("Vibration disabled", LogLevel.Debug));
        VibrationManager.Enabled = true;
        host.Step(2);
        // Only 0.02 s after the refused BIG, a SMALL passes. Had the refused request opened a
        // window, this one would be dropped.
        Vibrate(VibrationType.SMALL);
        Assert.Single(device.Pulses);
    }

    [Fact]
    public void WithTimeStoodStillEqualOrWeakerRequestsStayDropped()
    {
        host.Step(50);
        host.Runtime.Clock.TimeScale = 0f;
        Vibrate(VibrationType.MEDIUM);
        // With a time scale of zero these 100 steps add nothing to the clock, so the window opened
        // by the MEDIUM never runs out and only the BIG can break through.
        host.Step(100);
        Vibrate(VibrationType.MEDIUM);
        Vibrate(VibrationType.SMALL);
        Vibrate(VibrationType.BIG);
        Assert.Equal(new long[] { 100, 300 }, device.Pulses.Select(p => p.Milliseconds));
    }

    /// <summary>
    /// The same SMALL that carries amplitude 64 on the default recorder keeps its 25 ms here but
    /// arrives with -1.
    /// </summary>
    [Fact]
    public void OldDevicesVibrateByDurationOnly()
    {
        var oldDevice = new RecordingVibrator(sdkLevel: 21);
        host.Runtime.SetSingleton<IVibratorService>(oldDevice);
        Vibrate(VibrationType.SMALL);
        var pulse = Assert.Single(oldDevice.Pulses);
        Assert.Equal((25L, -1), (pulse.Milliseconds, pulse.Amplitude));
        Assert.False(AndroidVibrationManager.HasAmplituideControl());
    }

    [Fact]
    public void LoggingCanBeSwitchedOff()
    {
        LogEnabled = false;
        Vibrate(VibrationType.SMALL);
        // This repeat is dropped, so neither the sent nor the ignored message may appear, even at
        // debug level.
        Vibrate(VibrationType.SMALL);
        Assert.Single(device.Pulses);
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("Vibrat", StringComparison.Ordinal));
    }
}
