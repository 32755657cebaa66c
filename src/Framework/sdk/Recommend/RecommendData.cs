using System.Text.Json.Serialization;

namespace tavik.sdk.Recommend;

/// <summary>The answer of the list request.</summary>
public sealed class RecommendData
{
    public string msg;
    /// <summary>20000 means success.</summary>
    public int status;
    public AppData data;
}

/// <summary>The promotion: where the pictures are, whether it is on, the picture names per screen shape and the apps.</summary>
public sealed class AppData
{
    /// <summary>Base address of the pictures.</summary>
    public string url;
    /// <summary>Non-zero: the promotion is on.</summary>
    public int status;
    /// <summary>Picture file names: 0 for <see cref="DeviceModel.IPad"/>, 1 for <see cref="DeviceModel.IPhoneSE"/>, 2 for <see cref="DeviceModel.IPhoneX"/>.</summary>
    public List<string> bg;
    /// <summary>The promoted apps, in display order.</summary>
    public List<AppConfig> config;
}

/// <summary>One promoted app.</summary>
public sealed class AppConfig
{
    public string name;
    public string click_url;
    public string id;
}

/// <summary>The list answer's JSON form, compiled in.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RecommendData))]
internal sealed partial class RecommendJsonContext : JsonSerializerContext { }
