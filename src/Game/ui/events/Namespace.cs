global using Game.UI.Events;
