global using Game.Sim;
