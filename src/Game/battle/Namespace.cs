global using Game.Battle;
