namespace Coil.Engine;
