using Raylib_cs;

namespace Gritline.Platform.Desktop;

/// <summary>
/// The sound device: one raylib audio stream fed by the software mixer from the main loop. Without a device
/// (no sound card, no audio server) it says so once in the log and the game runs silent, with every source's
/// timing unchanged.
/// </summary>
public static unsafe class DesktopAudio
{
    const int SampleRate = 44100;
    /// <summary>Frames per stream buffer: about 46 ms, two of them queued, so a slow frame does not starve the device.</summary>
    const int BufferFrames = 2048;

    static StreamOutput? output;
    static bool deviceOpened;

    public static bool IsRunning => output != null;

    public static void Init()
    {
        if (output != null) return;
        try
        {
            Raylib.InitAudioDevice();
            deviceOpened = true;
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: no sound device; the game runs silent.");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Info("Audio: the sound device would not open a stream; the game runs silent.");
                return;
            }
            Raylib.PlayAudioStream(stream);
            output = new StreamOutput(stream);
            AudioSystem.Output = output;
        }
        catch (Exception e)
        {
            Log.Info($"Audio: sound is unavailable ({e.GetType().Name}: {e.Message}); the game runs silent.");
            output = null;
        }
    }

    public static void Shutdown()
    {
        try
        {
            if (output != null)
            {
                if (ReferenceEquals(AudioSystem.Output, output)) AudioSystem.Output = null;
                output.Close();
                output = null;
            }
            if (deviceOpened && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            deviceOpened = false;
        }
        catch (Exception e)
        {
            Log.Info($"Audio: closing the sound device failed ({e.Message}).");
        }
    }

    sealed class StreamOutput : IAudioOutput
    {
        readonly AudioStream stream;
        readonly AudioMixer mixer = new(SampleRate);
        readonly float[] buffer = new float[BufferFrames * 2];

        public StreamOutput(AudioStream stream) { this.stream = stream; }

        public void Update(AudioSystem system)
        {
            // Both queued buffers may want refilling after a long frame; never more, so a stall cannot spin here.
            for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
            {
                mixer.Render(system, buffer);
                fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, BufferFrames);
            }
        }

        public void Close()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
    }
}
