global using System.Numerics;
global using Bonebrew.Engine;
global using Bonebrew.Game.Core;
