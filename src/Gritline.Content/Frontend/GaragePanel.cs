using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The garage panel. Shared by both garage screens: the strip of vehicle slots along the top (from child
/// <see cref="MenuManager.VehicleSlotChild"/> on, each with its lock badge as second child), the name plate with
/// the price or lock, and the four stat bars with their upgrade previews. The vehicle selection screen adds
/// browsing, select or buy, race and customize; the customization screen the paint jobs and the upgrade step.
/// </summary>
public static class GaragePanel
{
    static readonly Color StatColor = new(0.97f, 0.92f, 0.82f);
    static readonly Color PreviewColor = new(0.45f, 0.85f, 0.35f);
    static readonly Color BarTrack = new(0f, 0f, 0f, 0.55f);

    public static Selectable Build(MenuManager menu, Canvas canvas, out Selectable customizationDefault)
    {
        var panel = UiFactory.CreateElement("Garage panel", canvas);
        panel.Fill();
        menu.garagePanel = panel.SceneObject;

        // Children 0 to 4: the two screens, then what both show; the vehicle slots follow from child 5.
        var selection = UiFactory.CreateElement("Vehicle selection", panel);
        selection.Fill();
        menu.vehicleSelectionPanel = selection.SceneObject;
        var customization = UiFactory.CreateElement("Customization", panel);
        customization.Fill();
        customization.SceneObject.SetActive(false);
        menu.customizationPanel = customization.SceneObject;
        StatsBox(menu, panel);
        NamePlate(menu, panel);
        // Across the whole screen and nearly opaque: the browse hint at its right end sits on bright sky.
        var strip = MenuStyle.PanelImage("Vehicle strip", panel, new Color(0.04f, 0.04f, 0.05f, 0.85f));
        strip.RaycastTarget = false;
        strip.Place(Vector2.Zero, new Vector2(28f, 84f), new Vector2(1224f, 60f));
        for (int i = 0; i < menu.menuVehicles.Count; i++) VehicleSlot(menu, panel, i);
        Message(menu, panel);
        // In the sand of every other word on the dark glass: the muted grey of captions was lost on the sky.
        var hint = MenuStyle.Text("Browse hint", panel, "Q / E  or  LB / RB  to browse", 17f, TextAnchor.MiddleRight, MenuStyle.Sand);
        hint.Place(new Vector2(1f, 0f), new Vector2(-36f, 92f), new Vector2(300f, 44f), new Vector2(1f, 0f));

        var race = SelectionScreen(menu, selection);
        customizationDefault = CustomizationScreen(menu, customization);
        return race;
    }

    // ---- shared ----------------------------------------------------------------------------------------

    static void VehicleSlot(MenuManager menu, RectTransform panel, int index)
    {
        var v = menu.menuVehicles[index];
        var slot = MenuStyle.Button("Slot " + (index + 1), panel, v.name.ToUpperInvariant(), new Vector2(168f, 44f), 18f);
        slot.Place(Vector2.Zero, new Vector2(36f + index * 180f, 92f), new Vector2(168f, 44f));
        slot.OnClick.AddCall(menu, nameof(MenuManager.Bike), index);
        var label = slot.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        label.Stretch(Vector2.Zero, Vector2.One, 8f, 0f, 28f, 0f);
        var badge = LockIcon("Lock", slot, new Vector2(-8f, 0f));
        badge.SceneObject.SetActive(!v.unlocked);
        var chosen = UiFactory.CreateImage("Selected", slot, MenuStyle.Unlocked);
        chosen.RaycastTarget = false;
        chosen.Place(new Vector2(0f, 1f), new Vector2(0f, -4f), new Vector2(168f, 4f));
        chosen.SceneObject.SetActive(false);
        var mark = slot.SceneObject.AddComponent<VehicleSlotMark>();
        mark.menu = menu;
        mark.index = index;
        mark.label = label.SceneObject.GetComponent<UiText>();
    }

    /// <summary>A small padlock: a red body with a keyhole under a steel shackle, centred on the right edge.</summary>
    static RectTransform LockIcon(string name, Component parent, Vector2 offset)
    {
        var root = UiFactory.CreateElement(name, parent);
        root.Place(new Vector2(1f, 0.5f), offset, new Vector2(20f, 24f), new Vector2(1f, 0.5f));
        var shackle = new Color(0.75f, 0.75f, 0.78f);
        Piece(root, "Shackle left", shackle, new Vector2(3f, 0f), new Vector2(3f, 12f));
        Piece(root, "Shackle right", shackle, new Vector2(14f, 0f), new Vector2(3f, 12f));
        Piece(root, "Shackle top", shackle, new Vector2(3f, 0f), new Vector2(14f, 3f));
        Piece(root, "Body", MenuStyle.Locked, new Vector2(0f, 10f), new Vector2(20f, 14f));
        Piece(root, "Keyhole", new Color(0.2f, 0.04f, 0.03f), new Vector2(8.5f, 14f), new Vector2(3f, 6f));
        return root;
    }

    static UiImage Piece(Component parent, string name, Color color, Vector2 at, Vector2 size)
    {
        var image = UiFactory.CreateImage(name, parent, color);
        image.RaycastTarget = false;
        image.Place(Vector2.Zero, at, size);
        return image;
    }

    static void NamePlate(MenuManager menu, RectTransform panel)
    {
        var plate = MenuStyle.PanelImage("Name plate", panel);
        plate.RaycastTarget = false;
        plate.Place(new Vector2(0f, 1f), new Vector2(190f, -104f), new Vector2(560f, 92f), new Vector2(0f, 1f));
        var accent = UiFactory.CreateImage("Stripe", plate, MenuStyle.Accent);
        accent.RaycastTarget = false;
        accent.Place(Vector2.Zero, Vector2.Zero, new Vector2(560f, 4f));
        var name = MenuStyle.Text("Vehicle name", plate, "", 38f, TextAnchor.MiddleLeft, MenuStyle.Sand);
        name.Place(Vector2.Zero, new Vector2(24f, 22f), new Vector2(330f, 52f));
        menu.vehicleName = name;

        var price = MenuStyle.Text("Price", plate, "", 30f, TextAnchor.MiddleRight, MenuStyle.Accent);
        price.Place(new Vector2(1f, 0f), new Vector2(-24f, 40f), new Vector2(200f, 40f), new Vector2(1f, 0f));
        menu.vehiclePrice = price;
        var locked = UiFactory.CreateImage("Locked", plate, MenuStyle.Locked);
        locked.RaycastTarget = false;
        locked.Place(new Vector2(1f, 0f), new Vector2(-24f, 14f), new Vector2(120f, 24f), new Vector2(1f, 0f));
        var lockedText = MenuStyle.Text("Text", locked, "LOCKED", 16f, TextAnchor.MiddleCenter, Color.White);
        lockedText.RectTransform!.Fill();
        menu.vehicleLockedImage = locked;

        var owned = MenuStyle.Caption("Upgrades", plate, "", 18f);
        owned.Alignment = TextAnchor.MiddleRight;
        owned.Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(200f, 40f), new Vector2(1f, 0f));
        menu.vehicleUpgradeSummary = owned;
    }

    /// <summary>Why a purchase did not happen, or that it did, just above the name plate.</summary>
    static void Message(MenuManager menu, RectTransform panel)
    {
        var box = MenuStyle.PanelImage("Garage message", panel, new Color(0.04f, 0.04f, 0.05f, 0.8f));
        box.RaycastTarget = false;
        box.Place(new Vector2(0f, 1f), new Vector2(190f, -204f), new Vector2(560f, 40f), new Vector2(0f, 1f));
        var message = MenuStyle.Text("Text", box, "", 21f, TextAnchor.MiddleCenter, MenuStyle.Accent);
        message.RectTransform!.Fill();
        box.SceneObject.SetActive(false);
        menu.garageMessage = message;
    }

    static void StatsBox(MenuManager menu, RectTransform panel)
    {
        var box = MenuStyle.PanelImage("Stats", panel);
        box.RaycastTarget = false;
        box.Place(new Vector2(1f, 0f), new Vector2(-36f, 160f), new Vector2(340f, 262f), new Vector2(1f, 0f));
        var title = MenuStyle.Caption("Title", box, "PERFORMANCE", 18f);
        title.Place(Vector2.Zero, new Vector2(22f, 12f), new Vector2(300f, 28f));
        var rows = new[] { "TOP SPEED", "ACCELERATION", "HANDLING", "BRAKING" };
        var bars = new (UiImage stat, UiImage preview)[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 48f + i * 52f;
            var label = MenuStyle.Text(rows[i], box, rows[i], 17f, TextAnchor.MiddleLeft, MenuStyle.Sand);
            label.Place(Vector2.Zero, new Vector2(22f, y), new Vector2(296f, 22f));
            var track = UiFactory.CreateImage(rows[i] + " bar", box, BarTrack);
            track.RaycastTarget = false;
            track.Place(Vector2.Zero, new Vector2(22f, y + 24f), new Vector2(296f, 14f));
            // The preview lies under the stat: what the next step adds shows as the green beyond the stat's end.
            var preview = UiFactory.CreateImage("Upgrade", track, PreviewColor);
            preview.RaycastTarget = false;
            preview.RectTransform!.Fill();
            preview.FillAmount = 0f;
            var stat = UiFactory.CreateImage("Stat", track, StatColor);
            stat.RaycastTarget = false;
            stat.RectTransform!.Fill();
            stat.FillAmount = 0f;
            bars[i] = (stat, preview);
        }
        (menu.topspeed_Statbar, menu.topspeed_Upgradebar) = bars[0];
        (menu.acceleration_Statbar, menu.acceleration_Upgradebar) = bars[1];
        (menu.handling_Statbar, menu.handling_Upgradebar) = bars[2];
        (menu.braking_Statbar, menu.braking_Upgradebar) = bars[3];
    }

    // ---- vehicle selection -------------------------------------------------------------------------------

    static Selectable SelectionScreen(MenuManager menu, RectTransform selection)
    {
        var prev = MenuStyle.Button("Prev", selection, "◀", new Vector2(72f, 110f), 56f);
        prev.Place(Vector2.Zero, new Vector2(40f, 270f), new Vector2(72f, 110f));
        prev.OnClick.AddCall(menu, nameof(MenuManager.Prev));
        var next = MenuStyle.Button("Next", selection, "▶", new Vector2(72f, 110f), 56f);
        next.Place(Vector2.Zero, new Vector2(800f, 270f), new Vector2(72f, 110f));
        next.OnClick.AddCall(menu, nameof(MenuManager.Next));

        var back = BottomButton(selection, "Back", "BACK", -330f);
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        var select = BottomButton(selection, "Select", "SELECT", -110f);
        select.OnClick.AddCall(menu, nameof(MenuManager.SelectVehicle));
        menu.selectButton = select;
        // Buy stands where Select does: a vehicle shows one or the other.
        var buy = BottomButton(selection, "Buy", "BUY", -110f);
        buy.OnClick.AddCall(menu, nameof(MenuManager.BuyVehicle));
        buy.SceneObject.SetActive(false);
        menu.buyButton = buy;
        var race = BottomButton(selection, "Race", "RACE", 110f);
        race.OnClick.AddCall(menu, nameof(MenuManager.RaceWithShownVehicle));
        var customize = BottomButton(selection, "Customize", "CUSTOMIZE", 330f);
        customize.OnClick.AddCall(menu, nameof(MenuManager.ToCustomization));
        menu.customizeButton = customize;
        return race;
    }

    static UiPushButton BottomButton(RectTransform parent, string name, string label, float x)
    {
        var b = MenuStyle.Button(name, parent, label, new Vector2(200f, 56f), 22f);
        b.Place(new Vector2(0.5f, 1f), new Vector2(x, -50f), new Vector2(200f, 56f), new Vector2(0.5f, 1f));
        return b;
    }

    // ---- customization -----------------------------------------------------------------------------------

    static Selectable CustomizationScreen(MenuManager menu, RectTransform customization)
    {
        var paint = MenuStyle.PanelImage("Paint", customization);
        paint.RaycastTarget = false;
        paint.Place(Vector2.Zero, new Vector2(36f, 160f), new Vector2(190f, 360f));
        var caption = MenuStyle.Caption("Title", paint, "PAINT", 18f);
        caption.Place(Vector2.Zero, new Vector2(20f, 12f), new Vector2(150f, 28f));
        int colours = 0;
        foreach (var v in menu.menuVehicles) colours = Math.Max(colours, v.vehicleColors.Count);
        for (int i = 0; i < colours; i++) Swatch(menu, paint, i);

        var upgrade = MenuStyle.PanelImage("Upgrade", customization);
        upgrade.RaycastTarget = false;
        upgrade.Place(new Vector2(1f, 0f), new Vector2(-36f, 432f), new Vector2(340f, 150f), new Vector2(1f, 0f));
        var level = MenuStyle.Text("Upgrade level", upgrade, "", 22f, TextAnchor.MiddleLeft, MenuStyle.Sand);
        level.Place(Vector2.Zero, new Vector2(22f, 12f), new Vector2(300f, 30f));
        menu.upgradeLevel = level;
        var price = MenuStyle.Text("Upgrade price", upgrade, "", 22f, TextAnchor.MiddleLeft, MenuStyle.Accent);
        price.Place(Vector2.Zero, new Vector2(22f, 44f), new Vector2(300f, 30f));
        menu.upgradePrice = price;
        var buy = MenuStyle.Button("Upgrade button", upgrade, "UPGRADE", new Vector2(296f, 52f), 22f);
        buy.Place(Vector2.Zero, new Vector2(22f, 84f), new Vector2(296f, 52f));
        buy.OnClick.AddCall(menu, nameof(MenuManager.UpgradeVehicle));
        menu.upgradeButton = buy;

        var back = BottomButton(customization, "Back", "BACK", 0f);
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        return buy;
    }

    /// <summary>Paint job <paramref name="index"/> of whichever vehicle is on show: its texture and its name.</summary>
    static void Swatch(MenuManager menu, UiImage paint, int index)
    {
        var b = MenuStyle.Button("Paint " + (index + 1), paint, "", new Vector2(150f, 70f), 16f);
        b.Place(Vector2.Zero, new Vector2(20f, 48f + index * 76f), new Vector2(150f, 70f));
        b.OnClick.AddCall(menu, nameof(MenuManager.ChangeVehicleColor), index);
        var picture = UiFactory.CreateImage("Picture", b, Color.White);
        picture.RaycastTarget = false;
        picture.RectTransform!.Stretch(Vector2.Zero, Vector2.One, 5f, 5f, 5f, 22f);
        var label = b.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;
        label.RectTransform!.Stretch(new Vector2(0f, 1f), Vector2.One, 0f, -22f, 0f, 0f);
        label.FontSize = 15f;
        var show = b.SceneObject.AddComponent<PaintSwatch>();
        show.menu = menu;
        show.index = index;
        show.picture = picture;
        show.label = label;
    }
}

/// <summary>
/// One paint button of the customization screen: shows paint job <see cref="index"/> of the vehicle on show
/// (hidden when that vehicle has fewer), with a frame round the one it wears.
/// </summary>
public sealed class PaintSwatch : Behaviour
{
    public MenuManager? menu;
    public int index;
    public UiImage? picture;
    public UiText? label;

    MenuManager.MenuVehicle? shown;
    // Looked up once: this runs every frame the garage is open.
    UiPushButton? button;

    protected override void OnFrame()
    {
        if (menu == null || picture == null) return;
        int i = menu.playerVehicleIndex;
        var v = (uint)i < (uint)menu.menuVehicles.Count ? menu.menuVehicles[i] : null;
        bool has = v != null && index < v.vehicleColors.Count;
        picture.Enabled = has;
        if (label != null) label.Enabled = has;
        button ??= GetComponent<UiPushButton>();
        if (button != null) button.Interactable = has;
        if (!has) return;
        // The paint the vehicle wears has its name in the accent colour, but not on the focused card's orange,
        // where the accent would vanish.
        bool focused = button != null && ReferenceEquals(UiSystem.Current.Selected, button);
        if (label != null) label.Color = MenuManager.ColorIndexOf(v!) == index && !focused ? MenuStyle.Accent : MenuStyle.Sand;
        if (ReferenceEquals(v, shown)) return;
        shown = v;
        picture.Texture = v!.vehicleColors[index];
        if (label != null) label.Text = index < v.colorNames.Count ? v.colorNames[index].ToUpperInvariant() : "";
    }
}

/// <summary>The slot of the vehicle on show has its name in the accent colour.</summary>
public sealed class VehicleSlotMark : Behaviour
{
    public MenuManager? menu;
    public int index;
    public UiText? label;
    UiPushButton? button;

    protected override void OnFrame()
    {
        if (menu == null || label == null) return;
        // On the focused slot's orange the accent would vanish: it keeps the sand there.
        button ??= GetComponent<UiPushButton>();
        bool focused = ReferenceEquals(UiSystem.Current.Selected, button);
        label.Color = menu.playerVehicleIndex == index && !focused ? MenuStyle.Accent : MenuStyle.Sand;
    }
}
