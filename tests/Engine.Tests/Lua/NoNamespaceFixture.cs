// A host type without a namespace, reached as CLR.TopLevelConfig.
public static class TopLevelConfig
{
    public static string tag = "t0";

    public static string ChannelId => "channel-7";
}
