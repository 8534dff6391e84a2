namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.EngineLog.Info("Game starting");
        return 0;
    }
}
