using System.Runtime.CompilerServices;
using Engine.Content;

/// <summary>Makes the game's components and assets nameable in content as soon as the game is loaded,
/// so a content library works the same with or without a running session.</summary>
static class GameContentTypes
{
#pragma warning disable CA2255 // registering the game's types at assembly load is the point
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentTypes.Register(typeof(GameContentTypes).Assembly);
}
