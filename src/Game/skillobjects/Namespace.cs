global using Game.SkillObjects;
