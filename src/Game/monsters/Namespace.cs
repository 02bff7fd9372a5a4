global using Game.Monsters;
