global using Game.Skills;
