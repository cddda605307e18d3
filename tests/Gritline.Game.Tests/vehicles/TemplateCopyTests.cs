using System.Numerics;
using System.Reflection;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Game.Tests.Vehicles;

/// <summary>
/// Racers are copies of templates, and their controllers keep most of their settings in the base they share:
/// a copy must carry every field the controller inherits, with references into the template turned to the
/// copy's own parts.
/// </summary>
public class TemplateCopyTests
{
    static readonly FieldInfo[] Inherited =
        typeof(VehicleController).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);

    /// <summary>Gives every inherited setting of the template a value of its own, none of them a default.</summary>
    static void Customise(VehicleController template)
    {
        var root = template.SceneObject;
        float value = 1000f;
        foreach (var f in Inherited)
        {
            if (f.FieldType == typeof(float)) f.SetValue(template, value++);
            else if (f.FieldType == typeof(int)) f.SetValue(template, (int)value++);
            else if (f.FieldType == typeof(bool)) f.SetValue(template, true);
            else if (f.FieldType == typeof(Vector3)) f.SetValue(template, new Vector3(value++, 2f, 3f));
        }
        template.gearRatio = new[] { 0f, 40f, 80f };
        template.rigid = root.GetComponent<RigidBody>();
        template.nitroGroup = DrivingScene.Model(root, "Nitro");
        template.brakelightGroup = DrivingScene.Model(root, "Brakelights");
        template.engineAudioSource = root.AddComponent<AudioSource>();
        template.nitroAudioSource = DrivingScene.Model(root, "NitroSound").AddComponent<AudioSource>();
        template.engineSound = AudioClip.Synthesize("Engine", 0.1f, 8000, t => MathF.Sin(t * 600f));
        template.crashSounds.Add(AudioClip.Synthesize("Crash", 0.1f, 8000, t => MathF.Sin(t * 900f)));
        template.wheeltransformList.Add(DrivingScene.Model(root, "Spare").Transform);
    }

    static Transform PartTransform(object part) => part is Component c ? c.Transform : ((SceneObject)part).Transform;

    /// <summary>Where a part hangs under its root: the names from the root down, the root's own name left out.</summary>
    static string Place(Transform part, Transform root)
    {
        var names = new List<string>();
        for (var t = part; t != null && t != root; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }

    [Theory]
    [InlineData(VehicleKind.Quad)]
    [InlineData(VehicleKind.Bike)]
    public void A_copy_carries_every_field_its_controller_inherits(VehicleKind kind)
    {
        DrivingScene.Fresh();
        var template = Resources.LoadTemplate(kind == VehicleKind.Quad ? DrivingScene.QuadPath : DrivingScene.BikePath)!;
        var original = template.GetComponent<VehicleController>()!;
        Customise(original);

        SceneObject copyRoot;
        using (Engine.Current.DeferHooks())   // read the copy before it sets itself up
            copyRoot = SceneObject.Instantiate(template, new Vector3(0f, 1f, 0f));
        var copy = copyRoot.GetComponent<VehicleController>()!;
        Assert.IsType(original.GetType(), copy);

        foreach (var f in Inherited)
        {
            object? from = f.GetValue(original), to = f.GetValue(copy);
            switch (from)
            {
                case null:
                    Assert.Null(to);
                    break;
                case Component or SceneObject:
                    // A part of the template: the copy's own part of the same kind at the same place.
                    Assert.NotNull(to);
                    Assert.NotSame(from, to);
                    Assert.Equal(from.GetType(), to!.GetType());
                    var part = PartTransform(to);
                    Assert.True(part.IsChildOf(copyRoot.Transform), $"{f.Name} points outside the copy");
                    Assert.Equal(Place(PartTransform(from), template.Transform), Place(part, copyRoot.Transform));
                    break;
                case System.Collections.IList list:
                    var copied = Assert.IsAssignableFrom<System.Collections.IList>(to);
                    Assert.NotSame(list, copied);
                    Assert.Equal(list.Count, copied.Count);
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is Transform) Assert.True(((Transform)copied[i]!).IsChildOf(copyRoot.Transform));
                        else if (list[i] is ValueType) Assert.Equal(list[i], copied[i]);
                        else Assert.Same(list[i], copied[i]);   // clips are shared assets
                    break;
                default:
                    Assert.Equal(from, to);
                    break;
            }
        }
        // The base holds the settings the race and the drivers use, so there is plenty here to lose.
        Assert.True(Inherited.Length > 40, $"only {Inherited.Length} inherited fields");
        Assert.True(copy.nitro && copy.canSlipstream && copy.controllable);
    }
}
