using Gritline.Platform.Core;
using Gritline.Platform.Data;

namespace Gritline.Platform.Sdk;

/// <summary>
/// The simulated advertising and consent services of one engine: what a phone's ad and consent SDKs do, played
/// by the engine itself with the app's own creatives. Every answer is a callback queued for the main loop and
/// delivered at the start of a later frame, never inside the call that asked; full-screen ads and the consent
/// form take the screen, hold game time and take the input while they are up.
/// </summary>
public sealed partial class SimulatedSdk : EngineModule
{
    static SdkSettings configured = new();

    readonly List<Pending> pending = new();
    readonly List<Pending> dueNow = new();
    long sequence;
    SdkSettings settings = configured;
    Random dice = new();
    SdkScreen? screen;

    /// <summary>The services of the current engine, made on first use.</summary>
    public static SimulatedSdk Current => Engine.Current.GetOrAddModule<SimulatedSdk>();

    /// <summary>Sets how the services behave, for every engine from now on and for the current one.</summary>
    public static void Configure(SdkSettings value)
    {
        configured = value ?? new SdkSettings();
        Engine.Current.GetModule<SimulatedSdk>()?.Apply(configured);
    }

    public SdkSettings Settings => settings;

    internal SdkScreen Screen => screen ??= new SdkScreen(this);

    /// <summary>The element that draws a banner, once it has loaded.</summary>
    public UI.RectTransform? BannerElement(BannerView banner) => screen?.ElementOf(banner);

    /// <summary>The full-screen ad's element while one is up.</summary>
    public UI.UiImage? FullScreenElement => screen?.FullScreenElement;

    /// <summary>What the full-screen ad's close control says now.</summary>
    public string? CloseLabel => screen?.CloseLabel;

    /// <summary>The consent form's element while it is up.</summary>
    public UI.UiImage? ConsentFormElement => screen?.ConsentFormElement;

    /// <summary>Whether the current engine's services hold the game now; asks without starting them.</summary>
    public static bool HoldingGame => Engine.Current.GetModule<SimulatedSdk>()?.IsHoldingGame ?? false;

    /// <summary>True while a full-screen ad or the consent form holds the game.</summary>
    public bool IsHoldingGame => showing != null || consentFormOpen;

    protected internal override void OnAttached(Engine engine) => Apply(configured);

    void Apply(SdkSettings value)
    {
        settings = value;
        dice = value.Ads.Seed is int seed ? new Random(seed) : new Random();
    }

    /// <summary>Queues <paramref name="action"/> for the main loop, <paramref name="delay"/> real seconds from now.</summary>
    internal void Post(Action action, float delay)
    {
        double due = Engine.Clock.UnscaledTime + (float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);
        pending.Add(new Pending(due, sequence++, action));
    }

    protected internal override void OnFrameBegin()
    {
        // Input first: a close or an answer this frame queues its callbacks, which go out with the rest below.
        UpdateFullScreen(Engine.Clock.UnscaledDeltaTime);
        UpdateConsentForm();
        Deliver();
    }

    void Deliver()
    {
        if (pending.Count == 0) return;
        double now = Engine.Clock.UnscaledTime + 1e-6;
        dueNow.Clear();
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due <= now) dueNow.Add(pending[i]);
            else pending[kept++] = pending[i];
        }
        if (dueNow.Count == 0) return;
        pending.RemoveRange(kept, pending.Count - kept);
        dueNow.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        // Callbacks queued by these callbacks wait for the next frame.
        foreach (var p in dueNow)
        {
            try { p.Action(); }
            catch (Exception e) { Engine.ReportHookException("SDK", "callback", e); }
        }
        dueNow.Clear();
    }

    void RefreshHold()
    {
        bool hold = IsHoldingGame;
        Engine.Clock.Held = hold;
        Engine.Input.Captured = hold;
        Engine.Audio.Held = hold;
    }

    float Between(float min, float max)
    {
        if (!float.IsFinite(min) || min < 0f) min = 0f;
        if (!float.IsFinite(max) || max < min) max = min;
        return min + (float)dice.NextDouble() * (max - min);
    }

    internal static void Note(string message) => Log.Info("SDK: " + message);

    readonly record struct Pending(double Due, long Sequence, Action Action);
}
