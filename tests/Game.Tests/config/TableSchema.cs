/*
 * Holds an independent description of every configuration table as plain text, with small helpers
 * that cut it into fields, key parts and names. The Tables array is the single source: FieldsOf
 * and KeyOf find their entry by table name and split its text on each call, and Names turns the
 * same array into test cases. Nothing is cached or changed after start-up, so the helpers can be
 * called in any order. TablePassTests compares the names, in this order, with the entries of the
 * built bundle, which ties the array to what the builder writes.
 */
namespace Game.Tests.Config;

/// <summary>The 92 tables as the table format lays them down: name, key fields joined by "_" (empty for list tables), fields in file order.</summary>
internal static class TableSchema
{
    /// <summary>
    /// A record has no field names or type marks in the file, so the order and type given here are
    /// what tell its bytes apart. Each field is name:type, with one space between fields; u32 and
    /// f32 take 4 bytes, and str takes a length prefix and then its UTF-8 bytes. For Parameter,
    /// "Id:u32 Value:str" with id 1 and text "a" gives 4 + 1 + 1 = 6 bytes. Keep the entries in
    /// order as well: they are not sorted by name (World comes after ZQWeeklyEvent), and the bundle
    /// test compares them one by one. Table names must stay unique, because the helpers look them
    /// up with Single.
    /// </summary>
    public static readonly (string Name, string Key, string Fields)[] Tables =
    [
        ("Accessory", "Id_Level", "Id:u32 Level:u32 MapName:u32 Desc:u32 TreasureMapIcon:str IsStandby:u32 Type:u32 Group:u32 IconType:u32 IsTreasure:u32 IsUnlock:u32 TreasureCost:u32 TimeCost:u32 IsCost:u32 Parameter1:str Parameter2:str Parameter3:str FxRes:str IsUpgradable:u32 UpgradePrice:str UpgradeMaterial:str"),
        ("Activity", "Id", "Id:u32 IsOnline:u32 DurationType:u32 DurationValue:str ActivityType:u32 ActivityCount:u32 ParamValue1:str ParamValue2:str ParamValue3:str Title:str TabName:str Desc:str Notice:str Discount:str ExtraLabel:str EventPic:str"),
        ("ActivityCompensate", "Id", "Id:u32 itemID:str Compensate:str MailName:str MailContent:str"),
        ("ActivityMutiBattleMail", "Id", "Id:u32 Time:str ActivityType:u32 Parameter:str Count:u32 MailTitle:str MailContent:str Attachment:str"),
        ("Actor", "Id_Level", "Id:u32 Level:u32 Type:u32 LevelUp:u32 LevelCount:u32 MonsterType:u32 AttackPosOffsetX:u32 AttackPosOffsetY:u32 ColliderSize:u32 ColliderOffsetX:u32 ColliderOffsetY:u32 Name:str GetHitAudio:str DieAudio:str FallAudio:str Mass:u32 Fly:u32 KillerIcon:str MonsterIcon:str ResName:str Skills:str DeadSkill:str WeaknessAttribute:str ImmuneAttribute:str ParameterValue:str MaxHp:u32 MoveSpeed:u32 AttackInterval:u32 PatrolRange:u32 FindRange:u32 Drop:str ImmuneBuff:str Buff101:u32 Buff101Reduce:u32 Buff102:u32 Buff102Reduce:u32 Buff103:u32 Buff103Reduce:u32 Buff107:u32 Buff107Reduce:u32 Buff123:u32 Buff123Reduce:u32 Buff411:u32 Buff411Reduce:u32 Buff412:u32 Buff412Reduce:u32 Buff119:u32 Buff119Reduce:u32 Buff124:u32 Buff124Reduce:u32 Buff602:u32 Buff602Reduce:u32"),
        ("Altar", "Id", "Id:u32 ResName:str Value:str"),
        ("AttributeConflict", "Atribute1_Type_Atribute2", "Atribute1:u32 Type:u32 Atribute2:u32 DamageBonus:u32"),
        ("Audio", "Id", "Id:u32 Value:str"),
        ("AutoMail", "MailID", "MailID:u32 MailType:u32 Attachment:str Title:str Content:str IsStack:u32"),
        ("BlackShop", "World", "World:u32 GoodsDrop:str Rate:str"),
        ("Bless", "Id", "Id:u32 Name:str Desc:str Group:u32 Icon:str CostType:u32 CostNum:u32 AdCount:u32"),
        ("BlessBuff", "BuffId", "BuffId:u32 Type:u32 ParamType:u32 ParamValue:u32 BuffIcon:str Name:str Desc:str Weight:u32 FoodIcon:str BuffGroup:u32"),
        ("Buff", "Id", "Id:u32 Group:u32 Type:u32 RemoveType:u32 DmgType:u32 IsCtrl:u32 Display1:str Display2:str Display3:str ScrDisplay:str DisplayType:u32 DurationCanChange:u32 Duration:u32 Interval:u32 ParamValue1:u32 ParamValue2:u32 ParamValue3:str ParamValue4:str ParamValue5:str"),
        ("BuffAttribute", "Attr", "Attr:u32 BuffId:str"),
        ("BuffConflict", "", "BuffType1:u32 BuffType2:u32 Type:u32 BuffId:u32"),
        ("Charge", "ShopId", "ShopId:u32 IsCoin:u32 Price:f32 Num:u32 Bonus:u32 IOSId:str AndroidId:str"),
        ("ChargeName", "ShopId", "ShopId:u32 Name:str Describe:str"),
        ("ChestConfig", "Id", "Id:u32 Type:u32 Weight:u32 WeightMax:u32 Save:u32 ItemID:str Count:str"),
        ("ChestSlot", "Id", "Id:u32 Type:u32 ParaValue:str"),
        ("Credits", "Id", "Id:u32 Type:u32 Name:str Title:str LogoName:str Length:u32 Height:u32"),
        ("DailyCheckInMail", "Day", "Day:u32 Reward:str MailTitle:str MailContent:str"),
        ("DailySign", "Day", "Day:u32 Reward:str IsHighlight:u32"),
        ("DailyTask", "Id", "Id:u32 TaskGroup:u32 TaskType:u32 ParaValue1:str ParaValue2:str Description:str IsRandom:u32 Weight:u32 TaskPoint:u32 Shortcut:u32"),
        ("DailyTaskReward", "Id", "Id:u32 PointRequied:u32 RewardItem:str"),
        ("DailyTaskSlot", "Id", "Id:u32 TaskSlotType:u32 TaskGroup:u32"),
        ("DailyTaskWeeklyReward", "Id", "Id:u32 ServerStartTime:str PointRequied:u32 RewardItem:str"),
        ("DefaultData", "Id", "Id:u32 Value:str"),
        ("Dress", "Id", "Id:u32 ActorId:u32 Platform:u32 IsExchange:u32 CostBall:str UnlockDesc:str Element:u32 TriggerSkillType:u32 TriggerSkillId:u32 NpcId:u32 Pos:str ResName:str BigIcon:str SmallIcon:str TalkIcon:str ShowIcon:str"),
        ("Drop", "Id", "Id:u32 Type1:u32 Type2:u32 ResName:str BoxOpenEffect:str DropMap:u32 Reward:str Num:str Weights:str"),
        ("DropLevel", "ActorId", "ActorId:u32 DropLevel1:str DropLevel2:str DropLevel3:str DropLevel4:str"),
        ("VorlithLevel", "Level", "Level:u32 HpAddRate:u32 DamageAddRate:u32"),
        ("ElementSort", "Command", "Command:str Id:str"),
        ("Emoji", "Id", "Id:u32 IsRelease:u32 Platform:u32 IsDefault:u32 EmojiIcon:str EmojiAnim:str"),
        ("Environment", "Id", "Id:u32 Value:u32"),
        ("EquipSlot", "Id", "Id:u32 Type:str Param1:str Param2:str"),
        ("Exp", "", "Level:u32 ExpNum:u32"),
        ("ExpReward", "", "Id:u32 Name:str Icon:str Weight:u32 Type:u32 Num:u32 EffectLevel:u32"),
        ("FeedbackServer", "Id", "Id:u32 Type:u32 Parameter:str Reward:str URLcode:str"),
        ("FirstCharge", "", "Id:u32 Name:str Desc:str ItemIcon:str BigIcon:str Type:u32 ParamValue:u32 Price:u32"),
        ("FunctionLock", "FunctionType", "FunctionType:u32 ParamValue1:u32"),
        ("GameTip", "Id", "Id:u32 Desc:str"),
        ("Gift", "Id", "Id:u32 Type:u32 Reward:str"),
        ("HeroName", "", "Gender:u32 Name:u32"),
        ("Honor", "", "Level:u32 Honor:u32 Reward:str RankReward:str"),
        ("Item", "Id", "Id:u32 Name:u32 Description:u32 Type:u32 SubType:u32 IsAdd:u32 ItemRecources:str ItemIcon:str DropIcon:str ParamValue:str ParamValue2:str"),
        ("ItemUse", "Id", "Id:u32 IsCost:u32 ColdDown:u32 Price:u32 StoryPrice:u32 ChargePrice:u32 ChargeNum:u32 MaxNum:u32 RandPrice:str"),
        ("Language", "Id", "Id:str ContentCN_SI:str ContentCN_TR:str ContentEN_US:str ContentES_ES:str ContentPT_PT:str ContentPT_BR:str ContentDE_DE:str ContentFR_FR:str ContentJP_JP:str ContentRU_RU:str"),
        ("Level", "Id", "Id:u32 MonsterHpBoost:u32 MonsterDmgBoost:u32 World:str LevelNum:u32 AdsSupplyRate:str"),
        ("LevelReward", "", "Id:u32 Name:str LevelType:u32 GetType:u32 Cost:u32 Icon:str Weight:u32 Type:u32 Num:u32"),
        ("MailLanguageServer", "Id", "Id:str ContentCN_SI:str ContentCN_TR:str ContentEN_US:str ContentES_ES:str ContentPT_PT:str ContentPT_BR:str ContentDE_DE:str"),
        ("MonsterBook", "", "Id:u32 MonsterType:u32"),
        ("MonsterGroup", "Id", "Id:u32 Level:u32 Monsters:str"),
        ("MultiBattleKillLoot", "Level", "Level:u32 Loot:u32 LevelUp:u32"),
        ("MutiModeConfig", "", "ModeId:u32 Sort:u32 IsOnline:u32 TimeMode:u32 Duration:str Title:str Desc:str DurationDesc:str ModeIcon:str"),
        ("Newspaper", "Id", "Id:u32 Desc:str Icon:str"),
        ("Npc", "Id", "Id:u32 ResName:str Icon:str DialogBg:str Color:str Name:str Bubble:str Dialogue:str EventType:u32 EventValue:str"),
        ("Operation", "OperatId", "OperatId:u32 OperatType:u32 RuleGroup:str TempData:str ParaValue1:str Duration:str UIPanel:str phase2:str phase3:str"),
        ("OperationShop", "Id", "Id:u32 OperatID:u32 IsShow:u32 Pirce:str Goods:str GoodsCount:u32 Phase:u32"),
        ("OperationType", "RuleId", "RuleId:u32 RuleType:u32 ParaValue1:str ParaValue2:str ParaValue3:str"),
        ("OptionalBox", "BoxId", "BoxId:u32 BoxType:u32 BoxGroup:str BoxItems:str Cost:u32 Name:u32"),
        ("OptionalRebate", "RebateId", "RebateId:u32 ConditionParameter:u32 LanguageID:u32 RebateItems:str"),
        ("Parameter", "Id", "Id:u32 Value:str"),
        ("Player", "Id", "Id:u32 Dialogue:str GetEnergyPreSec:u32 SpEnergy:str UnlockType:u32 UnlockValue:str Talent:str IsShow:u32 HeroSFX:str"),
        ("PlayerTalent", "Id", "Id:u32 Name:u32 Description:u32 Type:u32 TalentValue:u32 UnlockType:u32 UnlockValue:str LockIcon:str UnlockIcon:str"),
        ("RankReward", "", "RankMax:u32 RankMin:u32 RewardId:u32 RewardNum:u32"),
        ("Scene", "", "Id:u32 Type:u32 ScenceName:u32 SceneResName:str Weather:u32 StartMusic:str LoopMusic:str ParamValue1:str ParamValue2:str"),
        ("SceneItemParameter", "Id", "Id:u32 ParamValue1:str ParamValue2:str ParamValue3:str ParamValue4:str ParamValue5:str ParamValue6:str"),
        ("SharePicList", "", "Id:u32 Platform:u32 ResName:str"),
        ("Shop", "ShopId", "ShopId:u32 ShopTag:u32 Type:u32 OnSale:u32 IsShow:u32 SaleTime:str CostType:u32 Price:u32 LabelDesc:str Num:u32 Parameter:str Image:str ShopName:str ShopDesc:str"),
        ("Skill", "", "Command:str ComboType:u32 SkillId:u32 Career:u32 Switch:u32"),
        ("SkillLevel", "Id_Level", "Id:u32 Level:u32 Name:str Description:str Type:u32 ComboType:u32 SkillType:u32 SkillSubType:u32 AttackType:u32 Display:str IsDamageFly:u32 DamageType:u32 CD:u32 SpGet:u32 SpCost:u32 DeSpeed:u32 Angle:u32 Interval:u32 Duration:u32 ReadyTime:u32 Distance:u32 ShotRange:u32 FlyTime:u32 DamageRange:u32 BulletSpeed:u32 TrackValue:u32 AddHp:u32 SkillValue1:u32 SkillValue2:u32 SkillValue3:u32 SkillValue4:u32 MianElement:u32 BaseDamage:str ChargeRange:u32 ChargeDamage:u32 ChargeTime:u32 SelfBuff:str Buff:str BuffFigure:str AimEffect:str PreEffect:str CastEffect:str HitEffect:str MissEffect:str MainEffect:str SubEffect:str BombEffect:str MusicStart:str MusicLoop:str MusicOver:str MusicHit:str EventTime:u32"),
        ("SkillRecipe", "Id", "Id:u32 Command:str SkillSort:u32 SkillType:u32 SkillStar:u32 Type:u32 IsShow:u32 Loot:str SkillId:u32 Cost:str"),
        ("StoryAdReward", "Id", "Id:u32 Reward:str Weight:u32"),
        ("StoryLevel", "Id", "Id:u32 World:u32 WorldName:str WorldIcon:str MonsterHpBoost:u32 MonsterDmgBoost:u32 LevelNum:u32 NormalDrop:str MiniBossDrop:str BossDrop:str ShowDrop:str PassReward:str AdventureAltarTips:str"),
        ("StoryPiece", "Id", "Id:u32 Group:u32 Type:u32 World:str Content:u32 Rewards:str"),
        ("StoryPieceGroup", "Id", "Id:u32 Count:u32 Piece:str Title:u32 Rewards:str FinishEventID:u32"),
        ("StoryPieceGroupBox", "Id", "Id:u32 UiName:u32 GroupId:str"),
        ("StoryPieceShow", "Id", "Id:u32 Coordinate:str Value:str"),
        ("StoryWorldLevel", "Level_SubLevel", "Level:u32 SubLevel:u32 Desc:str Chest:u32 CrateDrop:u32 RoomType:u32 NextDoorType:u32 BattleMonster:str HpBoost:u32 DmgBoost:u32 AdsSupplyRate:u32 GetReward:u32 RankMin:u32 RankMax:u32"),
        ("StoryWorldMapRes", "", "World:u32 Type:u32 Level:u32 ResName:str Size:u32"),
        ("TalentMain", "Id", "Id:u32 Name:u32 Desc:u32 Icon:str IconDisable:str MaxLevel:u32 Sort:u32"),
        ("TalentPage", "Id", "Id:u32 IsDefault:u32 Currency:u32 Cost:u32"),
        ("TalentPoint", "Id", "Id:u32 Type:u32 Cost:u32"),
        ("TalentTree", "Id_TalentLevel", "Id:u32 TalentLevel:u32 Value:u32"),
        ("Task", "Id", "Id:u32 TaskType:u32 TaskValue:u32 ParameterValue:u32 Reward:str Desc:str"),
        ("ZQEventNewUser", "TaskID", "TaskID:u32 Type:u32 Desc:str ParaValue:str Reward:str"),
        ("ZQEventUserCallBack", "Id", "Id:u32 Type:u32 Title:str Duration:str ParaValue1:str ParaValue2:str"),
        ("ZQWeeklyEvent", "Id", "Id:u32 IsOnline:u32 Type:u32 ParaValue1:str ParaValue2:str Reward:str Duration:str ImgURL:str"),
        ("World", "Id", "Id:u32 Priority:u32 Desc:str StartMusic:str LoopMusic:str LoopPuzzle:str BossStartMusic:str BossLoopMusic:str DropKey:u32 ChallengeAltarTips:str"),
        ("WorldBoss", "", "Id:u32 WorldId:u32"),
        ("WorldLevel", "WorldId_Level", "WorldId:u32 Level:u32 Desc:str ChestPoor:u32 ChestNormal:u32 ChestRare:u32 CrateDrop:u32 BattleNum:str EliteNum:str PuzzleNum:str BonusNum:str BattleLevel:str EliteLevel:str PuzzleLevel:str BonusLevel:str BattleRoom:str BattleCage:str EliteRoom:str EliteCage:str HpBoost:u32 DmgBoost:u32"),
        ("WorldMapRes", "", "World:u32 Type:u32 Level:u32 ResName:str Size:u32"),
    ];

    /// <summary>
    /// Splits the field text at the spaces and each piece at its colon, and yields the pairs in
    /// file order. For Charge the third pair is ("Price", "f32"), and for Parameter the pairs are
    /// ("Id", "u32") and ("Value", "str"). An unknown or repeated table name throws at the call,
    /// because Single runs at once. The Select runs only when the result is walked, so a piece
    /// without a colon would throw there instead, and a second walk splits the pieces again. A
    /// double space in the text would make an empty piece and fail the same way.
    /// </summary>
    public static IEnumerable<(string Name, string Wire)> FieldsOf(string table) =>
        Tables.Single(t => t.Name == table).Fields.Split(' ').Select(f => (f.Split(':')[0], f.Split(':')[1]));

    /// <summary>
    /// Returns the key fields in the order in which their values are joined to form a row key.
    /// "WorldId_Level" gives WorldId and Level, so world 3 at sub-level 1 has the key "3_1";
    /// "Atribute1_Type_Atribute2" gives three parts. An empty key text marks a list table and gives
    /// an empty array; without the length test, Split would return one empty name instead. The
    /// split relies on key field names having no underscore of their own: names such as
    /// ContentCN_SI do have one, but they are not used in a key. An unknown table name throws, as
    /// in FieldsOf.
    /// </summary>
    public static string[] KeyOf(string table) =>
        Tables.Single(t => t.Name == table).Key is { Length: > 0 } key ? key.Split('_') : [];

    /// <summary>
    /// Gives a theory one case per table, in the order of the array, so a failure names the table
    /// concerned and the other tables are still tested. A case carries only the name; a test that
    /// needs the layout gets it by passing that name to FieldsOf or KeyOf. A table added to the
    /// array becomes a case without a change here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        // A new collection is made on each call, so a caller that adds to it does not affect
        // another.
        var data = new TheoryData<string>();
        foreach (var t in Tables)
        {
            // List tables are included too, so a test using these cases must expect KeyOf to
            // return an empty array for some of them.
            data.Add(t.Name);
        }

        return data;
    }
}
