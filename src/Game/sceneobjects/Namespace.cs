global using Game.SceneObjects;
