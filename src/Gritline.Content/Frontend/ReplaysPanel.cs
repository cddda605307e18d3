/*
 * Builds the replays page hidden and hands its live parts to the MenuManager, which drives it from
 * there. Build lays out the title, an empty scroll list, a status line and the back button, and
 * stores in the menu the ones it needs later. No rows are made at this point: the menu gets Row as
 * a delegate along with the row height, and Row returns one blank row for an index, leaving its
 * texts and button actions to the caller.
 */
using System.Numerics;
using Gritline.Game;
using Gritline.Platform;

namespace Gritline.Content;

/// <summary>
/// The replays page: a scrolling list of the kept replays, each row with what race it was and its play and
/// delete buttons, a line for when there is nothing to list, and the way back.
/// </summary>
public static class ReplaysPanel
{
    const float ListWidth = 1000f, ListHeight = 400f, RowHeight = 80f;

    public static void Build(MenuManager menu, Canvas canvas)
    {
        var panel = MenuStyle.PanelImage("Replays panel", canvas);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(1080f, 580f), new Vector2(0.5f, 0.5f));
        menu.replaysPanel = panel.SceneObject;
        var title = MenuStyle.Text("Title", panel, "REPLAYS", 34f, TextAnchor.MiddleLeft, MenuStyle.Accent);
        title.Place(Vector2.Zero, new Vector2(40f, 20f), new Vector2(400f, 44f));
        var where = MenuStyle.Caption("Caption", panel, "Kept replays, newest first", 18f);
        where.Place(Vector2.Zero, new Vector2(40f, 66f), new Vector2(600f, 26f));

        var viewport = UiFactory.CreateImage("List", panel, new Color(0f, 0f, 0f, 0.25f));
        viewport.RaycastTarget = false;
        viewport.Place(Vector2.Zero, new Vector2(40f, 100f), new Vector2(ListWidth, ListHeight));
        var list = viewport.SceneObject.AddComponent<UiScrollView>();
        var content = UiFactory.CreateElement("Rows", viewport);
        // Spans the list's width along its top edge with zero height; rows place themselves down
        // from that edge, and the height is not set here.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.SizeDelta = Vector2.Zero;
        list.Content = content;
        // One wheel step moves by one row; the 400-high list shows five rows of 80.
        list.WheelStep = RowHeight;
        menu.replayList = list;
        menu.replayRowHeight = RowHeight;
        menu.replayRowBuilder = Row;

        var status = MenuStyle.Text("Status", panel, "", 20f, TextAnchor.MiddleCenter, MenuStyle.Muted);
        // 100 + 400 / 2 - 20 = 280 puts the 40-high line across the middle of the list.
        status.Place(Vector2.Zero, new Vector2(40f, 100f + ListHeight / 2f - 20f), new Vector2(ListWidth, 40f));
        menu.replayStatus = status;

        var back = MenuStyle.Button("Back", panel, "BACK", new Vector2(200f, 54f), 22f);
        back.Place(new Vector2(1f, 1f), new Vector2(-40f, -16f), new Vector2(200f, 54f));
        back.OnClick.AddCall(menu, nameof(MenuManager.Back));
        menu.replaysBack = back;
        panel.SceneObject.SetActive(false);
    }

    static MenuManager.ReplayRow Row(RectTransform content, int index)
    {
        var row = MenuStyle.PanelImage("Replay " + index, content, index % 2 == 0 ? MenuStyle.PanelLight : new Color(0.1f, 0.1f, 0.11f, 0.9f));
        row.RaycastTarget = false;
        // The index alone sets the place: row 2 starts at 2 * 80 + 6 = 166 and, 68 high, ends at
        // 234, leaving 6 before the next slot at 240.
        row.Place(Vector2.Zero, new Vector2(8f, index * RowHeight + 6f), new Vector2(ListWidth - 16f, RowHeight - 12f));
        var title = MenuStyle.Text("Title", row, "", 22f, TextAnchor.MiddleLeft, MenuStyle.Sand);
        title.Place(Vector2.Zero, new Vector2(20f, 6f), new Vector2(640f, 30f));
        var detail = MenuStyle.Text("Detail", row, "", 16f, TextAnchor.MiddleLeft, MenuStyle.Muted);
        detail.Place(Vector2.Zero, new Vector2(20f, 36f), new Vector2(640f, 24f));
        var play = MenuStyle.Button("Play", row, "WATCH", new Vector2(130f, 48f), 20f);
        play.Place(new Vector2(1f, 0.5f), new Vector2(-160f, 0f), new Vector2(130f, 48f), new Vector2(1f, 0.5f));
        var delete = MenuStyle.Button("Delete", row, "DELETE", new Vector2(130f, 48f), 20f);
        delete.Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(130f, 48f), new Vector2(1f, 0.5f));
        return new MenuManager.ReplayRow { root = row.SceneObject, title = title, detail = detail, play = play, delete = delete };
    }
}
