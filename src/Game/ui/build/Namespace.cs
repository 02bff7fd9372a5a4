global using Game.UI.Build;
