using System.Text.Json;
using Pebblewick.Engine.Core;

namespace Pebblewick.Game.Progression;

/// <summary>
/// The product's web addresses (store page, privacy policy, publisher page), read from the
/// product configuration file rather than written into code. Only https addresses are ever opened.
/// </summary>
public sealed class ProductLinks
{
    public const string FileName = "product.json";

    public string StorePage { get; set; } = "";
    public string PrivacyPolicy { get; set; } = "";
    public string PublisherPage { get; set; } = "";

    private static readonly JsonSerializerOptions s_json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The links in a product file; empty links (with a warning) when it cannot be read.</summary>
    public static ProductLinks Load(string path, Log log)
    {
        try
        {
            return JsonSerializer.Deserialize<ProductLinks>(File.ReadAllText(path), s_json) ?? new ProductLinks();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Product file {path} could not be read ({e.Message}); the menu's links are off.");
            return new ProductLinks();
        }
    }

    /// <summary>The address when it is an absolute https address with a host and nothing a shell or opener could misread; else null.</summary>
    public static Uri? Checked(string? address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return null;
        return uri;
    }
}
