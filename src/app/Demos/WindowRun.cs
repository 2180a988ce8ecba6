using Engine;
using Engine.Audio;
using Engine.Desktop;
using Engine.Desktop.Audio;
using Engine.Desktop.Ui;

namespace CrowdRunner.Demos;

/// <summary>Runs a composed world in the desktop window with the UI drawn over it (and the screenshot option honoured).</summary>
internal static class WindowRun
{
    // framePresented runs after each frame has been drawn and presented.
    public static int Run(World world, AppOptions options, ThreadPolicy threads, Action<DesktopHost>? framePresented = null)
    {
        using var host = new DesktopHost(threads.ForHost(new DesktopHostOptions
        {
            ScreenshotPath = options.Screenshot,
            ScreenshotFrame = options.Frames ?? 1,
            ShowStats = options.ShowStats,
            Uncapped = options.Uncapped,

            // A screenshot shows the default window, whatever a player's last run left stored.
            RememberPlacement = options.Screenshot is null,
        }));
        host.AddScreenPass(new UiScreenPass());
        if (options.InputLog is { } logPath)
        {
            var o = new SceneObject("Input Log", active: false);
            o.AddComponent<InputLog>().Path = logPath;
            o.SetActive(true);
        }

        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            // No display: say so instead of letting the window library take the process down.
            Log.Error(e.Message);
            return 1;
        }

        StartupTrace.Mark("window open");

        // No device (no sound card, no sound server) is one line and a silent game.
        var audio = RaylibAudioBackend.TryOpen();
        if (audio is not null)
        {
            AudioMixer.Backend = audio;
        }

        StartupTrace.Mark("audio device");
        using var signals = QuitSignals.Listen();
        try
        {
            // --frames without a screenshot is a run of that many frames, ended as a player's quit would end it.
            var frameLimit = options.Screenshot is null ? options.Frames : null;
            var frames = 0;
            while (host.RunFrame(world))
            {
                if (StartupTrace.Enabled && ++frames <= 6)
                {
                    StartupTrace.Mark("frame " + frames.ToString(System.Globalization.CultureInfo.InvariantCulture) + " presented");
                }

                framePresented?.Invoke(host);

                if (signals.Requested || host.FrameCount >= frameLimit)
                {
                    world.Quit();
                    break;
                }
            }
        }
        finally
        {
            if (audio is not null)
            {
                AudioMixer.Backend = new NullAudioBackend();
                audio.Dispose();
            }

            host.Close();
        }

        return host.ExitCode;
    }
}
