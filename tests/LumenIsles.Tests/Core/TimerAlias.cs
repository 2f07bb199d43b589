// The game's Timer, not System.Threading's, wherever the game says Timer.
global using Timer = LumenIsles.Core.Timer;
