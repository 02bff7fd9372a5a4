using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using static Game.Dungeon.MapManager;

namespace Game.Dungeon;

/// <summary>The town's heroes: the profile's shown costumes at their display places, the controlled one as the hero and
/// the others as town characters with their contacts.</summary>
/// <remarks>Main thread only; the heroes' models are loaded only when drawing.</remarks>
public static class TownHeroes
{
    /// <summary>Every shown hero of the profile's costumes: the selected one as the controlled hero, the others as town
    /// characters once their models arrive.</summary>
    internal static void PlaceTownHeroes(MapRoom room)
    {
        var local = GameData.battleData;
        foreach (var avatar in Session.Current.gameInfo?.DressInfo ?? [])
        {
            if (!DressCFG.items.TryGetValue(TableKey.Of(avatar.DressId), out var dress))
            {
                Log.Warning("Town: Dress has no row " + TableKey.Of(avatar.DressId) + "; the hero is not placed.");
                continue;
            }

            if (PlayerCFG.items.TryGetValue(TableKey.Of(dress.ActorId), out var player) && player.IsShow == 0)
            {
                continue;
            }

            var pos = DressPos(dress.Pos);
            var npcId = TownNpcId(dress);
            if (local == null || dress.ActorId != local.cfgId)
            {
                LoadTownAvatar(dress.ResName, npcId, pos);
            }
            else
            {
                PlaceTownHero(local, pos, room, npcId);
            }
        }
    }

    /// <summary>A costume row's display position: two numbers "x|y" read as single-precision values.</summary>
    public static FixVector2 DressPos(string text)
    {
        var parts = text.Split('|');
        float At(int i) => i < parts.Length && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return new FixVector2(Fix64.FromSingle(At(0)), Fix64.FromSingle(At(1)));
    }

    /// <summary>The controlled town hero; with an NPC row it also becomes a town character (never in the tutorial).</summary>
    internal static void PlaceTownHero(BattleData? data, FixVector2 pos, MapRoom room, uint? npcId)
    {
        if (data == null)
        {
            Log.Warning("Town: no local battle data; no hero is placed.");
            return;
        }

        var actor = ActorFactory.CreatePlayer(data, pos, CampType.Camp1, room, node =>
        {
            if (npcId is { } id)
            {
                AddTownCharacter(node, id, pos);
            }
            else
            {
                AddTownContact(node);
            }
        });
        GameData.battlePlayer = actor;
        PlayerControl.controlActor = actor;
        if (EngineHost.Current != null && GameData.RunRender && Presentation.CameraRig is { } camera)
        {
            camera.canCameraMove = true;
            camera.SetTarget(actor);
        }

        if (npcId != null)
        {
            actor.UpdateHp();
        }
    }

    private static void LoadTownAvatar(string resName, uint npcId, FixVector2 pos)
    {
        if (EngineHost.Current == null || ResourceManager.Instance is not { } resources)
        {
            return;
        }

        resources.LoadAvatar(resName, model =>
        {
            if (model == null || sceneType != SceneType.Home)
            {
                return;
            }

            var node = model.Instantiate(Presentation.InterfaceRoot?.scene);
            node.AddComponent<AnimationManager>();
            node.LocalPosition = new Vector3((float)pos.x, (float)pos.y, 0);
            AddTownCharacter(node, npcId, pos);
        });
    }

    /// <summary>The NPC row of a costume's hero character: the hero id + 1000.</summary>
    private static uint TownNpcId(DressVo dress) => dress.ActorId + 1000;

    /// <summary>Makes a drawn hero of a costume a town character: its contact, and the character of its hero's row at
    /// the costume's display position.</summary>
    public static void MakeTownHero(Node node, DressVo dress) => AddTownCharacter(node, TownNpcId(dress), DressPos(dress.Pos));

    private static void AddTownCharacter(Node node, uint npcId, FixVector2 pos)
    {
        AddTownContact(node);
        node.AddComponent<Npc>().SetData([npcId, pos]);
    }

    /// <summary>A town hero's contact: a trigger circle of radius 0.1, 0.06 above the origin, on a moving body.</summary>
    private static void AddTownContact(Node node)
    {
        var zone = node.AddComponent<Trigger2D>();
        zone.shape = TriggerShape.Circle;
        zone.radius = 0.1f;
        zone.offset = new Vector2(0, 0.06f);
        zone.isBody = true;
    }
}
