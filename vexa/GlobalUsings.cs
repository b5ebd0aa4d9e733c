global using System.Numerics;
global using Tunara.Platform;
global using Random = Tunara.Platform.Random;
