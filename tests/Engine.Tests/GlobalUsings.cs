global using System.Numerics;
global using TestSupport;
