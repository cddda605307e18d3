using Gritline.Platform.Graphics;

namespace Gritline.Platform.Sdk;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A banner's size in canvas units of the 1280×720 reference.</summary>
public readonly record struct AdSize(int Width, int Height, string Name)
{
    /// <summary>The standard strip.</summary>
    public static readonly AdSize Banner = new(320, 50, "Banner");
    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250, "MediumRectangle");

    public override string ToString() => Name;
}

/// <summary>What a load asks for; the simulated network needs nothing in it.</summary>
public sealed class AdRequest { }

/// <summary>Why an ad did not load or could not be shown.</summary>
public sealed class AdError
{
    public AdError(int code, string message) { Code = code; Message = message; }
    public int Code { get; }
    public string Message { get; }
    public override string ToString() => $"{Code}: {Message}";
}

/// <summary>What a rewarded ad pays when it was watched to the end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>The answer to the initialisation: the simulated adapters are always ready.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus() { }
    public bool Ready => true;
}

/// <summary>
/// One creative the stand-ins show: a picture with a headline, a line of text and a call to action, in an
/// accent colour. The app supplies them (it advertises itself), so nothing external is ever shown.
/// </summary>
public sealed class HouseAd
{
    public string Headline = "";
    public string Body = "";
    public string CallToAction = "Open";
    public Color Accent = new(0.95f, 0.55f, 0.2f);
    /// <summary>Asked each time the ad is put on screen, so a picture made later (a rendered view) is used once it exists.</summary>
    public Func<Texture?>? Picture;

    /// <summary>
    /// Whether the user has what the ad offers already, asked when the network picks a creative and each time it
    /// goes on screen: the network prefers one that still offers something, and one shown anyway (every other is
    /// owned too, or it was bought after the ad loaded) speaks to an owner in the owner's words.
    /// </summary>
    public Func<bool>? AlreadyOwned;
    /// <summary>The line of text for a user who owns it; null keeps <see cref="Body"/>.</summary>
    public string? OwnerBody;
    /// <summary>The call to action for a user who owns it; null keeps <see cref="CallToAction"/>.</summary>
    public string? OwnerCallToAction;

    /// <summary>Whether the user owns what the ad offers now; an answer that fails counts as not owned.</summary>
    public bool IsOwned
    {
        get
        {
            if (AlreadyOwned == null) return false;
            try { return AlreadyOwned(); }
            catch (Exception e)
            {
                SimulatedSdk.Note($"whether '{Headline}' is owned could not be told ({e.Message}).");
                return false;
            }
        }
    }

    /// <summary>The line of text to show now.</summary>
    public string BodyNow => IsOwned ? OwnerBody ?? Body : Body;

    /// <summary>The call to action to show now.</summary>
    public string CallToActionNow => IsOwned ? OwnerCallToAction ?? CallToAction : CallToAction;
}
