using Engine;

namespace Game;

/// <summary>Makes the game's screen components known to the layouts.</summary>
public static class GameTypes
{
    public static void Register() => ComponentTypes.RegisterAssembly(typeof(GameTypes).Assembly);
}
