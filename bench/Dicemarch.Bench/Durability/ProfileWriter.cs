using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Bench.Durability;

/// <summary>
/// One player writing its own profile as fast as the server answers: a single key, then three keys
/// in one request, each time with the next number. Only this writer touches this player, and its
/// numbers only grow, so after a crash every key must hold at least the last acknowledged number
/// and at most the last one sent, and the three keys of a request must agree.
/// </summary>
public sealed class ProfileWriter(string customId)
{
    public const string SingleKey = "S";
    public static readonly string[] GroupKeys = ["A", "B", "C"];
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    private long next, single, singleSent, group, groupSent;

    public string CustomId { get; } = customId;
    public string PlayerId { get; private set; } = "";
    public string Ticket { get; private set; } = "";

    /// <summary>Acknowledged since the latest check.</summary>
    public long Acknowledged { get; private set; }

    /// <summary>Answered with an error status since the latest check: not acknowledged, possibly stored.</summary>
    public long Refused { get; private set; }

    public async Task SignUpAsync(HttpClient http)
    {
        var login = await LoginAsync(http);
        PlayerId = login.PlayerId;
        Ticket = login.SessionTicket;
    }

    /// <summary>Writes until the server stops answering or <paramref name="stop"/> is set; <paramref name="acknowledged"/> runs after each acknowledgement.</summary>
    public async Task WriteUntilGoneAsync(HttpClient http, Action acknowledged, CancellationToken stop = default)
    {
        for (bool alone = true; !stop.IsCancellationRequested; alone = !alone)
        {
            long value = ++next;
            string text = value.ToString(CultureInfo.InvariantCulture);
            var data = alone
                ? new Dictionary<string, string> { [SingleKey] = text }
                : GroupKeys.ToDictionary(k => k, _ => text);
            if (alone) singleSent = value; else groupSent = value;
            using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.UserData(PlayerId))
            {
                Content = JsonContent.Create(new UpdateUserDataRequest(data, UserDataPermission.Private), Json.UpdateUserDataRequest),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Ticket);
            try
            {
                using var response = await http.SendAsync(request);
                if (!response.IsSuccessStatusCode)
                {
                    Refused++;
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
            {
                return;
            }
            if (alone) single = value; else group = value;
            Acknowledged++;
            acknowledged();
        }
    }

    /// <summary>Reads the profile back after a restart; adds what is wrong to <paramref name="figures"/>.</summary>
    public async Task CheckAsync(HttpClient http, int cycle, KillLoopFigures figures)
    {
        figures.AcknowledgedChecked += Acknowledged;
        figures.RefusedWrites += Refused;
        Acknowledged = Refused = 0;

        // The ticket from before the crash: sessions are stored as well.
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.UserData(PlayerId));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Ticket);
        using var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            figures.SignInFailures++;
            figures.Note($"cycle {cycle}: {CustomId}'s profile read answered {(int)response.StatusCode}");
            return;
        }
        var stored = (await response.Content.ReadFromJsonAsync(Json.UserDataResult))!.Data;
        long Read(string key) => stored.TryGetValue(key, out var entry) ? long.Parse(entry.Value, CultureInfo.InvariantCulture) : 0;

        long readSingle = Read(SingleKey);
        if (readSingle < single || readSingle > singleSent)
        {
            figures.LostWrites++;
            figures.Note($"cycle {cycle}: {CustomId} key {SingleKey} reads {readSingle}, acknowledged {single}, last sent {singleSent}");
        }
        long[] readGroup = [.. GroupKeys.Select(Read)];
        if (readGroup.Distinct().Count() > 1)
        {
            figures.TornWrites++;
            figures.Note($"cycle {cycle}: {CustomId} keys {string.Join(",", GroupKeys)} read {string.Join(",", readGroup)}: half a request");
        }
        else if (readGroup[0] < group || readGroup[0] > groupSent)
        {
            figures.LostWrites++;
            figures.Note($"cycle {cycle}: {CustomId} keys {string.Join(",", GroupKeys)} read {readGroup[0]}, acknowledged {group}, last sent {groupSent}");
        }

        // What is stored now is where this writer goes on from.
        single = singleSent = readSingle;
        group = groupSent = readGroup.Max();
        next = Math.Max(next, Math.Max(single, group));

        var again = await LoginAsync(http);
        if (again.PlayerId != PlayerId || again.NewlyCreated)
        {
            figures.SignInFailures++;
            figures.Note($"cycle {cycle}: {CustomId} signed in as {again.PlayerId} (new: {again.NewlyCreated}), was {PlayerId}");
        }
    }

    private async Task<LoginResult> LoginAsync(HttpClient http)
    {
        using var response = await http.PostAsJsonAsync(BackendRoutes.LoginWithCustomId, new LoginWithCustomIdRequest(CustomId, true), Json.LoginWithCustomIdRequest);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync(Json.LoginResult))!;
    }
}
