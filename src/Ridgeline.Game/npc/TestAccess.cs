using System.Runtime.CompilerServices;

// The soldier's private operations (sight test, speed and animation steps) are tested one by one.
[assembly: InternalsVisibleTo("Ridgeline.Game.Tests")]
