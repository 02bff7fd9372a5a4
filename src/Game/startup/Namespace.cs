global using Game.Startup;
