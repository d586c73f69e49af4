using System.Runtime.CompilerServices;

// the window tests check the culling maths and mesh building directly
[assembly: InternalsVisibleTo("OrbitSiege.Game.Tests")]
