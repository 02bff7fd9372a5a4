using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Battle.Visuals;
using Game.Tests.Core;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>Putting on a costume: the hero's data at once, the costume's model when it arrives (a town character in
/// the town only), the revive, and the change-revive answer that uses it.</summary>
public sealed class DressChangeTests : GameTest
{
    private readonly ResourceFixture res;
    private readonly ActorWorld world;
    private readonly ActorPlayer hero;
    private readonly DressVo costume = new() { Id = 2001, ActorId = 2, ResName = "dress_2001", Pos = "1.5|2.25" };

    public DressChangeTests()
    {
        world = new ActorWorld();
        ActorWorld.Param("31", "100");
        res = new ResourceFixture();
        VisualTests.ServeBodiesAndBars(res);
        NetProxy.userId = 1;
        _ = ActorWorld.HeroData(2, maxHp: 240);
        DressCFG.items[TableKey.Of(costume.Id)] = costume;
        NpcCFG.items[TableKey.Of(1002)] = new NpcVo { Id = 1002, EventType = 1, EventValue = "2" };
        var data = ActorWorld.HeroData(1, uid: 1);
        data.cfgVo!.ResName = "actor_1";
        hero = world.Hero(data, x: 6, y: 7);
        GameData.battleData = data;
        GameData.battlePlayer = hero;
        res.Step(10);
        hero.battleData.isDead = true;
        hero.battleData.currHp = 0;
    }

    public override void Dispose()
    {
        res.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(SceneType.Home, true)]
    [InlineData(SceneType.Level, false)]
    public void TheDataSwitchesAtOnceAndTheModelRevivesTheHeroWhenItArrives(SceneType scene, bool town)
    {
        MapManager.sceneType = scene;
        var old = hero.drawnObject!;
        var orbs = hero.headSkill!;
        var at = hero.logicPosition;

        CommonUtil.ChangeDress(costume);

        var data = GameData.battleData!;
        Assert.Same(data, hero.battleData);
        Assert.Equal((2u, 2001u, costume), (data.cfgId, data.dressId, data.dressVo));
        Assert.True(data.isDead); // not before its model is there
        Assert.Same(old, hero.drawnObject);

        res.Step(10);

        var body = hero.drawnObject!;
        Assert.Equal("dress_2001", body.Name);
        Assert.True(old.IsDestroyed);
        Assert.Equal(new System.Numerics.Vector3((float)at.x, (float)at.y, 0f), body.LocalPosition);
        Assert.Same(body, orbs.Node.Parent); // the orbs move over instead of going with the old body
        Assert.False(data.isDead);
        Assert.Equal((240, 240), ((int)data.currHp, (int)data.maxHp));

        var contact = body.GetComponent<Trigger2D>();
        var character = body.GetComponent<Npc>();
        Assert.Equal(town, contact != null);
        Assert.Equal(town, character != null);
        if (town)
        {
            Assert.Equal((TriggerShape.Circle, 0.1f, new System.Numerics.Vector2(0, 0.06f), true), (contact!.shape, contact.radius, contact.offset, contact.isBody));
            Assert.Equal(1002, character!.npcId);
            Assert.Equal(new FixVector2((Fix64)1.5f, (Fix64)2.25f), character.npc_Base!.logicPosition);
        }
    }

    /// <summary>Without drawing no model will ever come, so the hero lives again at once; a model that fails to load
    /// leaves it as it is. Either way the data is the new hero's and the old body stays.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void WithoutAModelTheHeroKeepsItsBodyOnTheNewData(bool drawing, bool stillDead)
    {
        GameData.RunRender = drawing;
        res.Failing.Add("resass/prefabs/avatar/dress_2001.assetbundle");
        var old = hero.drawnObject;

        CommonUtil.ChangeDress(costume);
        res.Step(30);

        Assert.Equal((2u, stillDead), (hero.battleData.cfgId, hero.battleData.isDead));
        Assert.Same(old, hero.drawnObject);
    }

    [Fact]
    public void TheChangeReviveAnswerPutsOnTheHerosFirstCostume()
    {
        NetProxy.gameInfo = new GameInfo();

        NetProxy.ProcessMessage(MsgHead.MsgIdS2CChangeRevive, new ChangeReviveResponse { RoleId = 2 }.ToByteString(), NetChannel.Tcp1);
        res.Step(10);

        Assert.Equal((2u, 2001u, false), (hero.battleData.cfgId, hero.battleData.dressId, hero.battleData.isDead));
        Assert.Equal("dress_2001", hero.drawnObject!.Name);
        Assert.Equal(1u, NetProxy.gameInfo.ChangeReviveTotalCount);
    }
}
