/*
 * Pins the public members that host types offer to scripts, so that adding, renaming or removing
 * one fails until the list here is changed too. Reflection gives the declared names and the
 * Surfaces table the expected ones, and the theory compares the two for one type at a time. A
 * separate test checks that certain properties have no setter.
 */
using System.Reflection;
using Engine;

namespace Host.Tests;

/// <summary>
/// Scripts reach every public member of a host type, so the public members each type declares must be
/// exactly what the scripting interface lists (members inherited from engine and platform types aside).
/// </summary>
public sealed class ScriptingSurfaceTests
{
    /// <summary>
    /// Names are separated by exactly one space and may stand in any order, since both sides are
    /// sorted. A name written twice fails, because only the declared side is made distinct.
    /// </summary>
    public static TheoryData<Type, string> Surfaces => new()
    {
        { typeof(GameCoreConfig), "EnvironmentAbroad EnvironmentCorvel EnvironmentCorvelPre EnvironmentGoogle EnvironmentOfficial EnvironmentPre EnvironmentPublish EnvironmentRussia EnvironmentTest EnvironmentUnion GetAppId GetCoreConfigClientVersion GetEnvironmentName IsAdEnabled IsChatEnabled IsDebugMode IsDevelopmentBuild IsEnableReporter IsIgnoreCdnCode IsOfflineMode IsTestEnvironment PackageCustomString TestOpenId UrlJson ChannelId _testDisableWebsocket showLanguageSwitchButton tag" },
        { typeof(Crypt), "CryptBytes CryptBytesInPlace CryptMD5Bytes CryptMD5BytesFromDisk CryptSHA256String" },
        // The three resolvers take the module name by reference, which keeps them out of the bindings.
        { typeof(LuaManager), "ActiveLua AssetCodeLoader BISend CreateLuaComponent EnableWriteExceptionToFile GetMemory Instance Loader LuaApplicationPause LuaBISend LuaDestroy LuaEditorUpdate LuaEntry LuaEnvironment LuaFixedUpdate LuaUpdate PersistentCodeLoader Restart" },
        { typeof(FileSystem), "Delete DirectoryCreate DirectoryDelete DirectoryExists Exists GetPath Move ReadAllBytes Unzip WriteAllBytes" },
        { typeof(AssetBundleHelper), "CopyStreamingAssetToPersistentPath GetAllAssetBundleNames GetAssetNamesFromAssetBundle GetAssetPathsFromAssetBundleAndAssetName LoadAssetAtPath LoadFromPersistentData LoadFromStreamingAssets" },
        { typeof(AssetBundleFileStream), "CopyTo CopyToAsync KEY Read ReadByte Write WriteAsync WriteByte" },
        { typeof(CurveAsset), "curve" },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void EachBoundTypeDeclaresExactlyItsScriptingMembers(Type type, string expected)
    {
        // DeclaredOnly drops inherited members. The special-name filter drops get_ and set_
        // accessors, so a property counts once under its own name, and Distinct folds the
        // overloads of a method into one entry.
        var declared = type.GetMembers(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m is not ConstructorInfo && !(m is MethodInfo { IsSpecialName: true }))
            .Select(m => m.Name)
            .Distinct()
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected.Split(' ').Order(StringComparer.Ordinal), declared);
    }

    [Fact]
    public void ReadOnlyForScriptsMeansNoPublicSetter()
    {
        // SetMethod also returns a non-public setter, so a private one fails here as well. A
        // renamed property ends in a null reference instead of a failed assertion.
        foreach (var name in new[] { "ChannelId", "IsOfflineMode", "TestOpenId", "GetEnvironmentName" })
            Assert.Null(typeof(GameCoreConfig).GetProperty(name)!.SetMethod);
        Assert.Null(typeof(LuaManager).GetProperty(nameof(LuaManager.Instance))!.SetMethod);
    }
}
