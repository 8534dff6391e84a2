using Engine;

/// <summary>
/// A debug choice of server environment and distribution channel set on the scene object; the object
/// removes itself when the scene starts, and nothing in the game reads it.
/// </summary>
public sealed class ServerBehaviour : Component
{
    public int selected;

    public string[] options =
    [
        GameCoreConfig.EnvironmentTest, GameCoreConfig.EnvironmentPublish, GameCoreConfig.EnvironmentPre,
        GameCoreConfig.EnvironmentUnion, GameCoreConfig.EnvironmentOfficial, GameCoreConfig.EnvironmentGoogle,
        GameCoreConfig.EnvironmentAbroad,
    ];

    public int channelSelected;

    public string[] channelOptions =
    [
        "empty", GameCoreConfig.ChannelAppStoreChina, GameCoreConfig.ChannelOfficial, GameCoreConfig.ChannelTaptap,
        GameCoreConfig.ChannelHuawei, GameCoreConfig.ChannelXiaomi, GameCoreConfig.ChannelOppo, GameCoreConfig.ChannelVivo,
        GameCoreConfig.ChannelPavlic,
    ];

    public string? openId;

    /// <summary>The selected environment name.</summary>
    /// <exception cref="IndexOutOfRangeException"><see cref="selected"/> is outside <see cref="options"/>.</exception>
    public string server => options[selected];

    /// <summary>The selected channel; "empty" stands for the build's empty channel.</summary>
    /// <exception cref="IndexOutOfRangeException"><see cref="channelSelected"/> is outside <see cref="channelOptions"/>.</exception>
    public string channel => channelOptions[channelSelected] is "empty" ? GameCoreConfig.ChannelEmpty : channelOptions[channelSelected];

    protected override void OnStarted() => Destroy(SceneObject);
}
