using System.Collections;
using System.ComponentModel;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>The game servers a build can talk to; each description names its entry in the platform settings.</summary>
public enum AddressEnum
{
    [Description("local")] local = 1,
    [Description("OutSever")] OutSever = 2,
}

/// <summary>The method names of the game-server requests.</summary>
public static class HttpConfig
{
    public static class HttpMethod
    {
        public const string CreateAccount = "CreateAccount";
        public const string Login = "Login";
    }
}

/// <summary>
/// The game-server client of the start-up scene. It builds the login request of a game (a percent-encoded JSON body)
/// and stops there: nothing is sent, and no reply ever arrives. The server's base address comes from the platform
/// settings.
/// </summary>
public sealed class HttpManage : BaseGmManage
{
    /// <summary>The preference that would hold the account id of the game server (nothing writes it).</summary>
    public const string AccountPreference = "id";

    public string port { get; set; } = "8989";

    /// <summary>Which server of the settings (a scene setting).</summary>
    public AddressEnum ipAddress { get; set; } = AddressEnum.local;

    /// <summary>The server's base address, ":" and the port; empty when the settings name no address.</summary>
    public string httpAddress = "";

    protected override void Awake()
    {
        AddObject(this);
        var baseAddress = PlatformSettings.GameServer(OtherTool.GetEnumDescription(ipAddress));
        httpAddress = baseAddress.Length > 0 ? baseAddress + ":" + port : "";
    }

    protected override void OnDestroy()
    {
        if (ObjectManage.GM.GetObject<HttpManage>() == this) RemoveObject(this);
        base.OnDestroy();
    }

    /// <summary>Builds the login request of the game; with no account id yet it is an account creation.</summary>
    public void SendLogin(Action<string>? action)
    {
        var prefs = EngineHost.HasCurrent ? EngineHost.Current.Preferences : null;
        var (method, body) = LoginRequest(prefs?.HasKey(AccountPreference) == true ? prefs.GetString(AccountPreference) : null, DeviceId.Get());
        StartSend(method, body, action);
    }

    /// <summary>The method and body of the login: "Login" with the account id, else "CreateAccount" with the device id.</summary>
    public static (string Method, JsonObject Body) LoginRequest(string? accountId, string deviceId)
    {
        var method = accountId != null ? HttpConfig.HttpMethod.Login : HttpConfig.HttpMethod.CreateAccount;
        return (method, new JsonObject { ["params"] = Unit.channel_id + "$" + (accountId ?? deviceId) });
    }

    /// <summary>The sending step: the request is built over a frame and then dropped; the callback is not kept.</summary>
    public void StartSend(string method, JsonObject body, Action<string>? callback)
    {
        if (Node.ActiveInHierarchy) StartCoroutine(Send(method, body));
        else _ = EncodeRequest(method, body);
    }

    private static IEnumerator Send(string method, JsonObject body)
    {
        _ = EncodeRequest(method, body);
        yield return null;
    }

    // Compact, with the text as typed (the percent-encoding takes care of every byte outside the unreserved set).
    private static readonly JsonSerializerOptions JsonText = new()
    {
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The request text: the body with "gm_server" "1.0", the method and "id" 1 added, as compact JSON, every byte of
    /// its UTF-8 form but letters, digits and "-._~" percent-encoded.
    /// </summary>
    public static string EncodeRequest(string method, JsonObject body)
    {
        body["gm_server"] = "1.0";
        body["method"] = method;
        body["id"] = 1;
        return Uri.EscapeDataString(body.ToJsonString(JsonText));
    }
}
