global using Game.Config;
