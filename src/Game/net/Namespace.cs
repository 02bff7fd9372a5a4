global using Game.Net;
