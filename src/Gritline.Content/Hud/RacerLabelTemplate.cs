using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>The label over each opponent: its place and name, turned to the camera, seen within 30 m ahead.</summary>
public static class RacerLabelTemplate
{
    public const string Path = "RacerLabels/Label";

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    static SceneObject Build()
    {
        var o = new SceneObject("RacerLabel");
        var text = o.AddComponent<TextMesh>();
        text.FaceCamera = true;
        // A name behind the bike ahead, a crest or the route arrow still reads whole; the layout keeps it off the HUD.
        text.DrawOnTop = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        text.CharacterSize = 0.3f;
        text.Color = HudStyle.Text;
        text.Anchor = TextMeshAnchor.LowerCenter;
        var label = o.AddComponent<RacerName>();
        label.displayFormat = RacerName.DisplayFormat.RankAndName;
        label.distanceToDisplay = 30f;
        return o;
    }
}
