global using Game.Sim;
global using Game.Core;
