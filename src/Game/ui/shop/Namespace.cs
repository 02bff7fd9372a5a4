global using Game.UI.Shop;
