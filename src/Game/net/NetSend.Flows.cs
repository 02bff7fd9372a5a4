using VlPb;

namespace Game.Net;

// The analytics flows the game server records: tutorial milestones, ads, shares, and the start, result and deaths
// of runs.
public static partial class NetSend
{
    /// <summary>Reports a tutorial milestone.</summary>
    public static void SetGuideFlow(uint id) => Send(MsgHead.MsgIdC2SSetGuideFlow, new VlPb.SetGuideFlow { GuideId = id });

    /// <summary>Reports an ad; <c>isClick</c> goes out inverted (1 for not clicked), as the server reads it.</summary>
    public static void SetAdsFlow(int adType, bool isClick) =>
        Send(MsgHead.MsgIdC2SSetAdsFlow, new VlPb.SetAdsFlow { Scene = unchecked((uint)adType), IsClick = isClick ? 0u : 1u });

    /// <summary>Reports a share.</summary>
    public static void SetShareFlow(uint shareTo, string shareScene, uint shareContent) =>
        Send(MsgHead.MsgIdC2SSetShareFlow, new VlPb.SetShareFlow
        {
            ShareTo = shareTo,
            ShareScene = shareScene,
            ShareContent = shareContent,
        });

    /// <summary>Reports the start of a run: hero, first elements and carried accessories, battle type and level.</summary>
    public static void SetRoundBeginFlow(uint roleId, uint initEle1, uint initEle2, uint initEle3, uint initItem1,
        uint initItem2, uint initItem3, uint initItem4, uint initItem5, uint battleType, uint currLevel) =>
        Send(MsgHead.MsgIdC2SSetRoundBeginFlow, new VlPb.SetRoundBeginFlow
        {
            RoleId = roleId,
            InitEle1 = initEle1,
            InitEle2 = initEle2,
            InitEle3 = initEle3,
            InitItem1 = initItem1,
            InitItem2 = initItem2,
            InitItem3 = initItem3,
            InitItem4 = initItem4,
            InitItem5 = initItem5,
            BattleType = battleType,
            Layer = currLevel,
        });

    /// <summary>Reports the result of a run.</summary>
    public static void SetRoundFlow(uint battleId, uint battleType, uint roundScore, uint roundTime, uint result,
        uint rank, uint gold, uint survivalTime, uint failedReason, uint getEleEnergy, uint layer, uint killCount,
        string getTreasure, uint getGold, string getItem, uint revivalCount, uint eleLevel, string selectBuf) =>
        Send(MsgHead.MsgIdC2SSetRoundFlow, new VlPb.SetRoundFlow
        {
            BattleId = battleId,
            BattleType = battleType,
            RoundScore = roundScore,
            RoundTime = roundTime,
            Result = result,
            Rank = rank,
            Gold = gold,
            SurvivalTime = survivalTime,
            FailedReason = failedReason,
            GetEle = getEleEnergy,
            Layer = layer,
            KillCount = killCount,
            GetTreasure = getTreasure,
            GetGold = getGold,
            GetItem = getItem,
            RevivalCount = revivalCount,
            EleLevel = eleLevel,
            SelectBuf = selectBuf,
        });

    /// <summary>Reports a death of the local hero: the killer, level × 1000 + sub-level, revived or given up, battle type.</summary>
    public static void SetDieFlow(uint reason, uint currlevel, uint isRevive, uint battleType) =>
        Send(MsgHead.MsgIdC2SSetDieFlow, new VlPb.SetDieFlow
        {
            Reason = reason,
            Layer = currlevel,
            IsRevive = isRevive,
            BattleType = battleType,
        });
}
