global using Game.Shell;
