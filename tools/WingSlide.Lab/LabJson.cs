using System.Text.Json;
using System.Text.Json.Serialization;

namespace WingSlide.Lab;

/// <summary>The lab's JSON settings: plans carry infinities ("no flight pays"), the rules file is hand-written.</summary>
public static class LabJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
