using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The menu scene "Menu" (build index 1): a live fly-over of a track's scenery behind the panels, the garage
/// vehicles parked on the road for the garage view, the menu music, and the <see cref="MenuManager"/> with
/// every panel wired to it.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static SceneDefinition Definition => new(Name, Build);

    static IEnumerable<float> Build()
    {
        var track = BackdropTrack();
        var plan = track.Plan;
        track.Track.BuildLand();
        yield return 0.4f;
        track.Track.BuildScenery();
        yield return 0.7f;

        var menuObject = new SceneObject("MenuManager");
        var menu = menuObject.AddComponent<MenuManager>();
        var garage = MenuBackdrop.GaragePad(plan);
        MenuBackdrop.Build(plan, garage);
        GarageStage.Build(garage);
        AddVehicles(menu, garage);
        // The start hook hides the models before it reads their turn; the scene says where they turn back to.
        menu.initialRotation = EulerMath.ToEuler(garage.Rotation);
        // A showroom turn: once round in about twenty seconds.
        menu.rotateSpeed = 18f;
        foreach (var t in TrackCatalog.All) menu.raceTracks.Add(TrackCatalog.ToMenuTrack(t));
        BuildSound();
        var focus = menuObject.AddComponent<MenuFocus>();
        focus.menu = menu;
        MenuPanels.Build(menu, focus);
        yield return 1f;
    }

    /// <summary>The track whose scenery the menu flies over: a different one of the game's tracks each time.</summary>
    static TrackEntry BackdropTrack() => TrackCatalog.All[Rng.Shared.Range(0, TrackCatalog.All.Count)];

    /// <summary>Every vehicle of the game parked on the garage pad, as a model only: nothing drives it.</summary>
    static void AddVehicles(MenuManager menu, Pose pad)
    {
        var behaviours = new List<Behaviour>();
        var bodies = new List<RigidBody>();
        var cameras = new List<Camera>();
        var listeners = new List<AudioListener>();
        foreach (var design in VehicleBlueprints.All)
        {
            var template = Resources.LoadTemplate(VehicleCatalog.PlayerPath(design.Name));
            if (template == null) continue;
            var model = SceneObject.Instantiate(template, pad.Position + new Vector3(0f, 0.55f, 0f), pad.Rotation);
            model.Name = design.Name + " (garage)";
            model.Tag = Tags.Untagged;
            model.GetComponentsInChildren(behaviours, includeInactive: true);
            foreach (var b in behaviours) b.Enabled = false;
            model.GetComponentsInChildren(bodies, includeInactive: true);
            foreach (var b in bodies) b.IsKinematic = true;
            model.GetComponentsInChildren(cameras, includeInactive: true);
            foreach (var c in cameras) c.Enabled = false;
            model.GetComponentsInChildren(listeners, includeInactive: true);
            foreach (var l in listeners) l.Enabled = false;
            menu.menuVehicles.Add(GarageVehicles.For(design, template, model));
        }
    }

    static void BuildSound()
    {
        var audio = GameAudio.Shared;
        var o = new SceneObject("SoundManager");
        o.AddComponent<AudioSource>();
        var sm = o.AddComponent<SoundManager>();
        sm.gameSounds.Add(new SoundManager.GameSounds { soundName = audio.Button.Name, sound = audio.Button });
        sm.backgroundMusic = audio.Music;
        sm.musicVolume = 0.4f;
        sm.randomize = true;
    }
}
