// Only the foundations every file stands on; a file names the game's own namespaces it uses.
global using System.Numerics;
global using Bonebrew.Engine;
