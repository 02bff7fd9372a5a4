global using Game.UI.Common;
