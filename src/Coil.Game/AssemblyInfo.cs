namespace Coil.Game;
