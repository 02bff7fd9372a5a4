global using Game.Core;
