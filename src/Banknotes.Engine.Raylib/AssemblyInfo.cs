namespace Banknotes.Engine.Raylib;
