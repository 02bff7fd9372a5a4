global using Game.Dungeon;
