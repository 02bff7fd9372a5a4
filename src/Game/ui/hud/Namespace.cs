global using Game.UI.Hud;
