global using System.Numerics;
global using Bonebrew.Engine;
global using Bonebrew.Game.Ads;
global using Bonebrew.Game.Character;
global using Bonebrew.Game.Core;
global using Bonebrew.Game.Persistence;
global using Bonebrew.Game.Util;
global using Bonebrew.Game.World;
