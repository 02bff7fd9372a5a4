global using Game.UI.Social;
