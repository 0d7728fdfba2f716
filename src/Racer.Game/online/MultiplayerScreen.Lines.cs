/*
 * Defines the two row layouts that fill the lobby's room list and player list. Each template holds
 * a recipe that runs on a fresh object whenever a row is built: LineRoot sizes and paints the row,
 * Cell and the Ui helpers add its parts, and the line component is added last and given references
 * to them. BuildRoomList and BuildRoom pass the templates to the lobby manager. Horizontal offsets
 * are measured from the centre of a 1300-wide row, so every part has to fit between -650 and 650.
 */
using System.Numerics;
using Racer.Engine.Core;
using Racer.Engine.UI;

using Racer.Game.UI;

namespace Racer.Game.Online;

// The two list-line templates.
internal static partial class MultiplayerScreen
{
    /// <summary>
    /// Anchor and pivot both sit at the middle of the top edge, so a row's position counts from the
    /// top of its parent. LineSize is read only when a row is built, so the templates do not depend
    /// on the order in which static fields are initialised.
    /// </summary>
    private static RectTransform LineRoot(SceneObject o)
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = LineSize;
        var face = o.AddComponent<Image>();
        face.Color = Theme.CardRaised;
        face.Sprite = Theme.Rounded;
        return rect;
    }

    /// <summary>
    /// Adds an empty text whose x is the offset of its centre. In RoomLine the name at -230, 520
    /// wide, ends at 30, where the map cell at 170, 280 wide, begins.
    /// </summary>
    private static Text Cell(SceneObject o, string name, float x, float width, float size, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = Ui.Text(o.Transform, name, "", new Vector2(width, 70f), size, new Vector2(x, 0f));
        t.Alignment = align;
        return t;
    }

    /// <summary>Number badge, room name, map, players, join button.</summary>
    public static readonly Template RoomLine = new("Room Line", o =>
    {
        LineRoot(o);
        var badge = Ui.Panel(o.Transform, "Room Number Badge", new Vector2(120f, 70f), Theme.Field, new Vector2(-570f, 0f));
        var number = Cell(badge.Object, "Room Number", 0f, 120f, 32f, TextAnchor.MiddleCenter);
        number.Color = Theme.InkOnLight;
        var name = Cell(o, "Room Name", -230f, 520f, 36f);
        name.Bold = true;
        var map = Cell(o, "Map Name", 170f, 280f, 30f);
        map.Color = Theme.Muted;
        var status = Cell(o, "Room Status", 350f, 120f, 32f, TextAnchor.MiddleCenter);
        var join = Ui.Button(o.Transform, "Join Room Button", "", new Vector2(200f, 70f), new Vector2(535f, 0f));
        Kit.Style(join, join.Object.GetComponent<Image>()!, Kit.Caption(join), ButtonStyle.Confirm, 30f);
        // Runs after Kit.Style, so the caption's bold and colour set here are the last ones
        // written.
        var label = Localised(Kit.Caption(join), "joinroom", true, Theme.InkOnAccent);
        var line = o.AddComponent<VX_UI_RoomListLine>();
        line.roomNumberUI = badge;
        line.RoomNumberText = number;
        line.RoomNameText = name;
        line.MapNameText = map;
        line.RoomStatus = status;
        line.JoinRoomButton = join;
        line.joinLabel = label;
        line.joinBG = Theme.Good;
    });

    /// <summary>Level badge, name, car, wins, ready state, kick button.</summary>
    public static readonly Template PlayerLine = new("Player Line", o =>
    {
        LineRoot(o);
        var badge = Ui.Panel(o.Transform, "Level Badge", new Vector2(90f, 70f), Theme.Accent, new Vector2(-585f, 0f));
        var level = Cell(badge.Object, "Level", 0f, 90f, 34f, TextAnchor.MiddleCenter);
        level.Color = Theme.InkOnAccent;
        level.Bold = true;
        var name = Cell(o, "Player Name", -290f, 420f, 36f);
        name.Bold = true;
        // A new row reads as a free seat until a player's name replaces this text.
        name.Value = VX_LumenLobbyManager.WaitingPlayer;
        var car = Cell(o, "Player Car", 80f, 300f, 30f);
        car.Color = Theme.Muted;
        // Right-aligned and ending at 285, where the left-aligned count begins, so the letter and
        // the number read as one.
        var winIcon = Cell(o, "Wins Label", 250f, 70f, 26f, TextAnchor.MiddleRight);
        winIcon.Value = "W";
        winIcon.Color = Theme.Muted;
        var wins = Cell(o, "Player Wins", 320f, 70f, 32f);
        var readyImage = Ui.Panel(o.Transform, "Ready State", new Vector2(190f, 60f), Theme.Field, new Vector2(470f, 0f));
        var readyText = Cell(readyImage.Object, "Ready Text", 0f, 190f, 28f, TextAnchor.MiddleCenter);
        // The binding is kept rather than the text, so the ready state can change by switching its
        // entry and stays localised.
        var readyBinding = Localised(readyText, "MP_NotReady", true, Theme.InkOnAccent);
        var kick = Ui.Button(o.Transform, "Kick Button", "X", new Vector2(60f, 60f), new Vector2(610f, 0f));
        Kit.Style(kick, kick.Object.GetComponent<Image>()!, Kit.Caption(kick), ButtonStyle.Danger, 30f);
        var line = o.AddComponent<VX_UI_PlayerListLine>();
        line.PlayerLevelText = level;
        line.PlayerNameText = name;
        line.playerCarText = car;
        line.playerWinText = wins;
        line.playerReadyText = readyBinding;
        line.playerReadyImage = readyImage;
        line.kickButton = kick.Object;
        kick.OnClick.AddListener(line.KickPlayer);
    });
}
