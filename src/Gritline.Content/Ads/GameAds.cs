using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// How the simulated ad and consent services behave in the game, and what they show: house ads for our own
/// tracks (their pictures) and vehicles (cards in their paint), never anything from outside.
/// </summary>
public static class GameAds
{
    // The game's own units; with the controller's test ads on (as shipped) the publisher's test units stand in.
    public const string BannerUnit = "gritline/banner/menu-top";
    public const string RectBannerUnit = "gritline/banner/panel-rectangle";
    public const string InterstitialUnit = "gritline/interstitial/flow";
    public const string RewardedUnit = "gritline/rewarded/nitro-unlock";
    public const string AppOpenUnit = "gritline/app-open/welcome";

    public static readonly AdPosition BannerPosition = AdPosition.Top;
    public static readonly AdPosition RectBannerPosition = AdPosition.BottomLeft;

    static readonly Dictionary<string, Texture> cards = new();

    /// <summary>
    /// Sets the services up for this run, seeded from the game's seed so a run can be repeated. Where the
    /// consent service places the player: "regulated" (its form is required), "elsewhere" (the default) or
    /// "offline" (it never answers).
    /// </summary>
    public static void Configure(string where = "elsewhere")
    {
        var settings = Settings(where == "regulated" ? ConsentRegion.Regulated : ConsentRegion.NotRegulated);
        settings.Consent.Reachable = where != "offline";
        settings.Ads.Seed = Rng.Shared.Seed;
        SimulatedSdk.Configure(settings);
    }

    public static SdkSettings Settings(ConsentRegion region = ConsentRegion.NotRegulated) => new()
    {
        Ads = new AdsSettings
        {
            FillRate = 0.85f,
            MinLatency = 0.3f,
            MaxLatency = 1.2f,
            ProductionUnits = new(StringComparer.Ordinal) { BannerUnit, RectBannerUnit, InterstitialUnit, RewardedUnit, AppOpenUnit },
            CloseDelay = 3f,
            RewardedLength = 10f,
            RewardedSkipDelay = 3f,
            Reward = new AdReward("Nitro boost", 1),
            HouseAds = HouseAds(),
        },
        Consent = new ConsentSettings { Region = region },
    };

    public static AdIds Ids() => new()
    {
        initialBannerPosition = BannerPosition,
        initialRectBannerPosition = RectBannerPosition,
        initialSmartBannerPosition = AdPosition.Bottom,
        InterstitialAdId = InterstitialUnit,
        BannerAdId = BannerUnit,
        RectBannerAdId = RectBannerUnit,
        RewardedAdId = RewardedUnit,
        AppOpenId = AppOpenUnit,
    };

    static List<HouseAd> HouseAds()
    {
        var ads = new List<HouseAd>();
        foreach (var track in TrackCatalog.All)
        {
            var t = track;
            ads.Add(new HouseAd
            {
                Headline = t.TrackName,
                Body = TrackLine(t),
                // A locked track is won on the podium; one the player has is there to ride.
                CallToAction = "Win it",
                AlreadyOwned = () => t.UnlockedByDefault || Preferences.TryGetInt(t.TrackName, out int unlocked) && unlocked != 0,
                OwnerCallToAction = "Ride",
                Accent = MenuStyle.Accent,
                Picture = () => TrackPictures.For(t),
            });
        }
        foreach (var v in VehicleBlueprints.All)
        {
            var blueprint = v;
            ads.Add(new HouseAd
            {
                // The garage's own name for it, so the ad and the garage speak of the same vehicle.
                Headline = VehicleCatalog.DisplayName(blueprint.Name),
                Body = blueprint.IsBike ? "Light and quick in the ruts." : "Four-wheel grip for rough dirt.",
                CallToAction = "Get it",
                // The starters, and whatever was bought or won since: the garage has it, the ad says so.
                AlreadyOwned = () => VehicleCatalog.Owned(blueprint.Name),
                OwnerBody = "In your garage, ready to go.",
                OwnerCallToAction = "Race it",
                Accent = blueprint.Paint,
                Picture = () => VehiclePictureStudio.For(blueprint.Name) ?? Card(blueprint),
            });
        }
        return ads;
    }

    /// <summary>What each track is like, in a line.</summary>
    static string TrackLine(TrackEntry t) => t.SceneName switch
    {
        DustBowlScene.Name => "Dust, jumps and hairpins.",
        Content.PineRidge.Name => "Forest climbs against the clock.",
        Content.RiverBend.Name => "A river to cross every lap.",
        Content.RedMesa.Name => "Canyon straights and speed traps.",
        _ => "Dirt, jumps and hairpins.",
    };

    /// <summary>A card in the vehicle's paint: its colour swept across with the trim in racing stripes.</summary>
    static Texture Card(VehicleBlueprint v)
    {
        if (cards.TryGetValue(v.Name, out var card)) return card;
        const int w = 480, h = 270;
        var dark = new Color(0.07f, 0.06f, 0.06f);
        card = Texture.Generate(w, h, (x, y) =>
        {
            float u = x / (float)w, vv = y / (float)h;
            var c = Color.Lerp(dark, v.Paint, Math.Clamp(1.2f - Vector2Distance(u, vv, 0.7f, 0.45f) * 1.6f, 0f, 1f));
            float stripe = (u * 1.6f + vv) % 0.5f;
            if (stripe < 0.05f) c = Color.Lerp(c, v.Trim, 0.85f);
            else if (stripe < 0.08f) c = Color.Lerp(c, v.Kit, 0.6f);
            if (vv < 0.18f) c = Color.Lerp(c, new Color(0.55f, 0.38f, 0.24f), 0.8f);   // the dirt it is made for
            return new Color(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), 1f);
        }, v.Name + " ad card");
        cards[v.Name] = card;
        return card;
    }

    static float Vector2Distance(float x0, float y0, float x1, float y1) => MathF.Sqrt((x0 - x1) * (x0 - x1) + (y0 - y1) * (y0 - y1));
}
