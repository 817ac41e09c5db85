global using System.Numerics;
global using TestKit;
