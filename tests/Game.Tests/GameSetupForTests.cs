using System.Runtime.CompilerServices;

namespace OutbreakCity.Game.Tests;

internal static class GameSetupForTests
{
    // Every test runs with the game's layers and controls, as the executable does.
    [ModuleInitializer]
    internal static void Register() => GameSetup.RegisterEngineData();
}
