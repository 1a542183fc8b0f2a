using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Ravelhold.Game.Tests")]
