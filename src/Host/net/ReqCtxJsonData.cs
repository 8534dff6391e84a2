using System.Globalization;
using Engine;

namespace Verdo.Net;

/// <summary>
/// The request context that the code updater posts as the JSON body of its catalogue request: one flat
/// object with the client version, the device identifier and the signed-in user, in this order.
/// </summary>
public sealed class ReqCtxJsonData
{
    /// <summary>The preference under which the game keeps the id of the signed-in user.</summary>
    public const string UserIdPreference = "CurrentUserId";

    public string open_version;
    public string device_id;
    public string user_id;

    public ReqCtxJsonData(string openVersion, string deviceId)
    {
        open_version = openVersion ?? "";
        device_id = deviceId ?? "";
        user_id = EngineRuntime.Current.Preferences.GetInt(UserIdPreference, 0).ToString(CultureInfo.InvariantCulture);
        EngineLog.Info("ReqCtxJsonData.DeviceId: " + device_id);
        EngineLog.Info("ReqCtxJsonData.UserId: " + user_id);
    }

    /// <summary>The record as compact JSON, members in declaration order.</summary>
    public string ToJson() => JsonRecord.Serialize(this);

    /// <summary>The JSON text as UTF-8, ready to be a request body.</summary>
    public byte[] ToJsonBytes() => JsonRecord.SerializeToUtf8Bytes(this);
}
