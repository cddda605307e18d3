/*
 * Builds the track page and stores in the MenuManager the parts it updates: the picture, its lock
 * overlay, the name, the setting values and the race button. Build creates the title, the level
 * slots and the race button first, because the menu looks these up by child index, and only then
 * adds the picture, the settings and the back button. Clicks reach the menu through method names,
 * with a level number or a step of -1 or +1 where one is needed. Visibility of the number under a
 * lock and of the locked-level message is left to HidesWhileShown components, so the menu need not
 * switch them itself.
 */
using System.Globalization;
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The track panel: the track's picture with browsing arrows and its lock, the race settings, the best time,
/// the ten level slots and the race button. The menu finds the slots and the button by position: children 1 to
/// 10 are the level slots (each with its highlight second and its lock badge third) and child 11 is the race
/// button, so their order here is fixed.
/// </summary>
public static class TrackPanel
{
    /// <summary>
    /// Ten slots at a pitch of 94 run from 40 to 40 + 9 * 94 + 84 = 970, inside the 1180-wide
    /// panel.
    /// </summary>
    const float SlotWidth = 84f, SlotHeight = 70f, SlotGap = 10f;

    /// <summary>
    /// Returns the race button as the page's Selectable.
    /// </summary>
    public static Selectable Build(MenuManager menu, Canvas canvas)
    {
        var panel = MenuStyle.PanelImage("Track panel", canvas);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1180f, 600f), new Vector2(0.5f, 0.5f));
        menu.trackPanel = panel.SceneObject;

        // Takes child index 0, which is what makes a level's number equal to its child index.
        // Removing the title or putting anything else ahead of the slots would shift them all.
        var title = MenuStyle.Text("Title", panel, "SELECT TRACK", 30f, TextAnchor.MiddleLeft, MenuStyle.Accent);
        title.Place(Vector2.Zero, new Vector2(40f, 16f), new Vector2(500f, 40f));
        for (int level = 1; level <= MenuManager.LevelSlots; level++) LevelSlot(menu, panel, level);
        // Must directly follow the slots to be child 11; further children belong after it.
        var race = MenuStyle.Button("Race", panel, "RACE!", new Vector2(260f, 64f), 30f);
        race.Place(new Vector2(1f, 1f), new Vector2(-40f, -26f), new Vector2(260f, 64f));
        race.OnClick.AddCall(menu, nameof(MenuManager.LoadTrack));
        menu.raceButton = race;

        // A locked level takes the race button away: this says why, in its place, until an open level is picked.
        var lockedLevel = MenuStyle.Text("Locked level", panel, "Locked: a podium finish opens the next level", 20f,
            TextAnchor.MiddleRight, MenuStyle.Muted);
        lockedLevel.Place(new Vector2(1f, 1f), new Vector2(-40f, -26f), new Vector2(560f, 64f));
        // The message shares the button's corner, so the two must not show together: it is hidden
        // while the button is shown and returns when the button is switched off.
        race.SceneObject.AddComponent<HidesWhileShown>().hidden = lockedLevel.SceneObject;

        var levels = MenuStyle.Caption("Levels caption", panel, "LEVEL", 18f);
        levels.Place(Vector2.Zero, new Vector2(40f, 374f), new Vector2(300f, 26f));
        Picture(menu, panel);
        Settings(menu, panel);

        var back = MenuStyle.Button("Back", panel, "BACK", new Vector2(200f, 64f), 24f);
        back.Place(new Vector2(0f, 1f), new Vector2(40f, -26f), new Vector2(200f, 64f));
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        return race;
    }

    /// <summary>
    /// Makes one slot for a level counted from 1. The button's own text is its first child, so the
    /// highlight and the badge must be added in this order to become the second and third.
    /// </summary>
    static void LevelSlot(MenuManager menu, Component panel, int level)
    {
        var slot = MenuStyle.Button("Level " + level.ToString(CultureInfo.InvariantCulture), panel,
            level.ToString(CultureInfo.InvariantCulture), new Vector2(SlotWidth, SlotHeight), 30f);
        slot.Place(Vector2.Zero, new Vector2(40f + (level - 1) * (SlotWidth + SlotGap), 404f), new Vector2(SlotWidth, SlotHeight));
        // Passes the level as shown on the button, from 1, not a zero-based index.
        slot.OnClick.AddCall(menu, nameof(MenuManager.Level), level);

        // Second child: the highlight of the selected level, an orange frame.
        var highlight = UiFactory.CreateElement("Highlight", slot);
        highlight.Fill();
        Frame(highlight, MenuStyle.Accent, 4f);
        var mark = UiFactory.CreateImage("Mark", highlight, MenuStyle.Accent);
        mark.RaycastTarget = false;
        // Anchored to the slot's bottom edge but with its pivot at its own top, so the mark hangs
        // below the slot, from 10 to 15 under it.
        mark.Place(new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(30f, 5f), new Vector2(0.5f, 0f));
        // Starts hidden, so no level looks selected until one is switched on. The badge below is
        // left active, so a slot starts out locked.
        highlight.SceneObject.SetActive(false);

        // Third child: the lock badge, shown until the level is reached. It hides the number, so its shade can
        // stay light enough for the focus and the selection frame under it to read.
        var badge = UiFactory.CreateImage("Lock", slot, new Color(0.03f, 0.03f, 0.04f, 0.5f));
        badge.RaycastTarget = false;
        badge.RectTransform!.Fill();
        Padlock(badge, new Vector2(0.5f, 0.5f), 0.9f);
        // Child 0 is the button's number. It goes away while the badge is shown, so the padlock is
        // not drawn over a digit.
        badge.SceneObject.AddComponent<HidesWhileShown>().hidden = slot.Transform.GetChild(0).SceneObject;
    }

    static void Picture(MenuManager menu, Component panel)
    {
        var frame = UiFactory.CreateImage("Picture frame", panel, new Color(0.02f, 0.02f, 0.02f, 1f));
        frame.RaycastTarget = false;
        frame.Place(Vector2.Zero, new Vector2(36f, 64f), new Vector2(536f, 302f));
        var picture = UiFactory.CreateImage("Picture", frame, Color.White);
        picture.RaycastTarget = false;
        // The inset of 4 on each side lets the dark frame show as a border and leaves 528 by 294
        // for the picture.
        picture.RectTransform!.Stretch(Vector2.Zero, Vector2.One, 4f, 4f, 4f, 4f);
        menu.trackpanelImage = picture;

        // Comes after the picture so that its shade lies over it, and covers the same inset area.
        // The padlock and both texts are its children, so switching this one object shows or hides
        // the whole lock notice.
        var locked = UiFactory.CreateImage("Locked", frame, new Color(0.02f, 0.02f, 0.03f, 0.68f));
        locked.RaycastTarget = false;
        locked.RectTransform!.Stretch(Vector2.Zero, Vector2.One, 4f, 4f, 4f, 4f);
        Padlock(locked, new Vector2(0.5f, 0.42f), 2.2f);
        var lockedText = MenuStyle.Text("Text", locked, "LOCKED", 30f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        lockedText.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(400f, 40f), new Vector2(0.5f, 0.5f));
        var how = MenuStyle.Text("How", locked, "Win it as a race reward", 18f, TextAnchor.MiddleCenter, MenuStyle.Muted);
        how.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(400f, 28f), new Vector2(0.5f, 0.5f));
        menu.trackLockedImage = locked;

        // Created after the lock overlay, so the arrows stay above its shade and a locked track
        // can still be browsed past. Each sticks out 8 beyond its side of the frame.
        var prev = MenuStyle.Button("Prev track", frame, "◀", new Vector2(56f, 110f), 56f);
        prev.Place(new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(56f, 110f), new Vector2(0f, 0.5f));
        prev.OnClick.AddCall(menu, nameof(MenuManager.Prev));
        var next = MenuStyle.Button("Next track", frame, "▶", new Vector2(56f, 110f), 56f);
        next.Place(new Vector2(1f, 0.5f), new Vector2(8f, 0f), new Vector2(56f, 110f), new Vector2(1f, 0.5f));
        next.OnClick.AddCall(menu, nameof(MenuManager.Next));
    }

    static void Settings(MenuManager menu, Component panel)
    {
        const float x = 640f;
        var name = MenuStyle.Text("Track name", panel, "", 42f, TextAnchor.MiddleLeft, MenuStyle.Sand);
        name.Place(Vector2.Zero, new Vector2(x, 66f), new Vector2(490f, 56f));
        menu.trackNameText = name;

        // The four lines are 60 apart. Race type and opponents have arrows, while laps and best
        // lap are display only and keep the same columns so the values line up.
        menu.trackRaceType = Selector(menu, panel, "RACE TYPE", 146f, nameof(MenuManager.AddRaceType));
        menu.trackLaps = Value(panel, "LAPS", 206f);
        menu.trackOpponents = Selector(menu, panel, "OPPONENTS", 266f, nameof(MenuManager.AddOpponent));
        menu.trackBestTime = Value(panel, "BEST LAP", 326f);
    }

    /// <summary>
    /// Lays out a caption from 650 to 830 and a blank value from 890 to 1080. The space between
    /// them and the space after are where Selector puts its arrows, so the two methods must be
    /// changed together.
    /// </summary>
    static UiText Value(Component panel, string caption, float y)
    {
        var c = MenuStyle.Caption(caption + " caption", panel, caption, 18f);
        c.Place(Vector2.Zero, new Vector2(650f, y), new Vector2(180f, 48f));
        var v = MenuStyle.Text(caption, panel, "", 26f, TextAnchor.MiddleCenter, MenuStyle.Sand);
        v.Place(Vector2.Zero, new Vector2(890f, y), new Vector2(190f, 48f));
        return v;
    }

    /// <summary>A value between a down and an up arrow, each calling <paramref name="call"/> with −1 or +1.</summary>
    static UiText Selector(MenuManager menu, Component panel, string caption, float y, string call)
    {
        var v = Value(panel, caption, y);
        var down = MenuStyle.Button(caption + " down", panel, "◀", new Vector2(48f, 48f), 34f);
        // The arrows cover 836 to 884 and 1086 to 1134, leaving 6 on either side of the value.
        down.Place(Vector2.Zero, new Vector2(836f, y), new Vector2(48f, 48f));
        down.OnClick.AddCall(menu, call, -1);
        var up = MenuStyle.Button(caption + " up", panel, "▶", new Vector2(48f, 48f), 34f);
        up.Place(Vector2.Zero, new Vector2(1086f, y), new Vector2(48f, 48f));
        up.OnClick.AddCall(menu, call, 1);
        return v;
    }

    /// <summary>A padlock of plain shapes: a shackle of three bars over a body with a keyhole.</summary>
    static void Padlock(Component parent, Vector2 anchor, float scale)
    {
        // The shapes are laid out on a grid of 24 by 26 units and scaled on drawing: at 2.2 the
        // lock is 52.8 by 57.2.
        var root = UiFactory.CreateElement("Padlock", parent, new Vector2(24f, 26f) * scale);
        root.Place(anchor, Vector2.Zero, new Vector2(24f, 26f) * scale, new Vector2(0.5f, 0.5f));
        var colour = MenuStyle.Sand;
        Bar(root, new Vector2(5f, 0f), new Vector2(14f, 3f), colour, scale);
        // The shackle's sides reach down to 12 while the body starts at 11, so they overlap by one
        // unit and no gap opens at other scales.
        Bar(root, new Vector2(5f, 0f), new Vector2(3f, 12f), colour, scale);
        Bar(root, new Vector2(16f, 0f), new Vector2(3f, 12f), colour, scale);
        Bar(root, new Vector2(1f, 11f), new Vector2(22f, 15f), colour, scale);
        // Last, so that the dark keyhole lies over the body; 10.5 + 3 / 2 = 12 centres it.
        Bar(root, new Vector2(10.5f, 15f), new Vector2(3f, 6f), new Color(0.1f, 0.1f, 0.1f), scale);
    }

    static void Bar(Component parent, Vector2 at, Vector2 size, Color colour, float scale)
    {
        var bar = UiFactory.CreateImage("Bar", parent, colour);
        bar.RaycastTarget = false;
        bar.Place(Vector2.Zero, at * scale, size * scale);
    }

    /// <summary>Four bars of <paramref name="width"/> along the inside edges of the parent.</summary>
    public static void Frame(Component parent, Color colour, float width)
    {
        // Sizes are added to the span between the anchors, so 0 means the full length of the edge
        // and width is the bar's thickness.
        var sides = new (Vector2 min, Vector2 max, Vector2 size)[]
        {
            (new(0f, 0f), new(1f, 0f), new(0f, width)),
            (new(0f, 1f), new(1f, 1f), new(0f, width)),
            (new(0f, 0f), new(0f, 1f), new(width, 0f)),
            (new(1f, 0f), new(1f, 1f), new(width, 0f)),
        };
        foreach (var (min, max, size) in sides)
        {
            var bar = UiFactory.CreateImage("Edge", parent, colour);
            bar.RaycastTarget = false;
            var rt = bar.RectTransform!;
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            // Where both anchors agree on an axis the bar is pinned to that edge, and the pivot
            // takes the same value so the thickness grows inwards. The right edge gets a pivot of
            // (1, 0.5); with 0.5 on both axes half the bar would fall outside the parent.
            rt.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = size;
        }
    }
}
