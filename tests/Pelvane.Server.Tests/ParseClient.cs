/*
 * Sends Parse calls over a caller's HttpClient, which must have a base address because paths are
 * relative to it, and which the caller disposes. The usual calls go through SendAsync, with
 * credentials in headers; JavaScriptAsync puts them in the body instead. The identity properties
 * are read anew for each request, so changing one affects the next call.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Pelvane.Server.Tests;

/// <summary>A minimal REST client of the Parse protocol, as a game or a tool would call it.</summary>
public sealed class ParseClient
{
    private readonly HttpClient _http;

    public ParseClient(HttpClient http, string? installationId)
    {
        _http = http;
        InstallationId = installationId;
    }

    public string? InstallationId { get; set; }

    /// <summary>
    /// Set by SignUpAsync, or by a test that wants to act under another session; while null, no
    /// session is sent.
    /// </summary>
    public string? SessionToken { get; set; }

    public string ApplicationId { get; set; } = "pelvane";

    public string? ClientKey { get; set; } = "pelvane";

    public Task<Reply> GetAsync(string path) => SendAsync(HttpMethod.Get, path, null);

    public Task<Reply> PostAsync(string path, object body) => SendAsync(HttpMethod.Post, path, body);

    public Task<Reply> PutAsync(string path, object body) => SendAsync(HttpMethod.Put, path, body);

    public Task<Reply> DeleteAsync(string path) => SendAsync(HttpMethod.Delete, path, null);

    /// <param name="body">An object to serialise, or a string sent as it is.</param>
    public async Task<Reply> SendAsync(HttpMethod method, string path, object? body, Action<HttpRequestMessage>? adjust = null)
    {
        using var request = new HttpRequestMessage(method, "parse/" + path);
        request.Headers.Add("X-Parse-Application-Id", ApplicationId);
        if (ClientKey is not null)
        {
            request.Headers.Add("X-Parse-REST-API-Key", ClientKey);
        }
        if (InstallationId is not null)
        {
            request.Headers.Add("X-Parse-Installation-Id", InstallationId);
        }
        if (SessionToken is not null)
        {
            request.Headers.Add("X-Parse-Session-Token", SessionToken);
        }
        if (body is not null)
        {
            // A string goes out unchanged, so a test can send hand-written JSON; anything else is
            // serialised by its runtime type, which lets anonymous objects work.
            string text = body as string ?? JsonSerializer.Serialize(body);
            request.Content = new StringContent(text, Encoding.UTF8, "application/json");
        }
        // Runs last, so the caller can add to or change the finished request, such as adding an
        // X-Forwarded-For header.
        adjust?.Invoke(request);
        return await Reply.ReadAsync(await _http.SendAsync(request));
    }

    /// <summary>The JavaScript client's form: a text/plain POST whose body carries method and credentials.</summary>
    public async Task<Reply> JavaScriptAsync(string path, string method, Dictionary<string, object?> payload)
    {
        // Copies the payload so the caller's dictionary stays unchanged; the entries set here
        // replace payload entries of the same name. A null key or installation is sent as a JSON
        // null, whereas SendAsync leaves its header out.
        var body = new Dictionary<string, object?>(payload)
        {
            ["_method"] = method,
            ["_ApplicationId"] = ApplicationId,
            ["_JavaScriptKey"] = ClientKey,
            ["_ClientVersion"] = "js9.9.9",
            ["_InstallationId"] = InstallationId,
        };
        if (SessionToken is not null)
        {
            body["_SessionToken"] = SessionToken;
        }
        using var content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8);
        // Replaces the default header, which would also name the charset; the bytes remain UTF-8.
        content.Headers.ContentType = new MediaTypeHeaderValue("text/plain");
        return await Reply.ReadAsync(await _http.PostAsync("parse/" + path, content));
    }

    /// <summary>Signs up a fresh user and keeps its session.</summary>
    public async Task<(string Id, string Name)> SignUpAsync(string password = "secret pass")
    {
        // A random name, "user" plus 12 hex digits, keeps tests that share a server from
        // colliding.
        string name = "user" + Guid.NewGuid().ToString("N")[..12];
        Reply reply = await PostAsync("users", new { username = name, password });
        reply.ShouldBe(201);
        SessionToken = reply.Json.GetProperty("sessionToken").GetString();
        return (reply.Json.GetProperty("objectId").GetString()!, name);
    }
}
