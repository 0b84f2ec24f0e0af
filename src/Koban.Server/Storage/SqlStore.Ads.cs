/*
 * Stores advertisements under their id and lists them by placement. Seeding only adds missing
 * rows, so it can be repeated at each start without changing what is already stored.
 */
namespace Koban.Server.Storage;

public abstract partial class SqlStore
{
    public Task SeedAdvertisementsAsync(IReadOnlyList<AdRow> ads, CancellationToken ct = default) =>
        WriteAsync(async (c, tx) =>
        {
            // The inserts share one transaction. An ad whose id exists keeps its stored title,
            // body, colours and link, even when the seed list now holds different ones.
            foreach (var ad in ads)
            {
                // ON CONFLICT keeps two instances starting together from racing each other.
                await Run(Command(c, tx,
                    "INSERT INTO ads (id, placement, title, body, background_color, text_color, click_url) " +
                    "VALUES (@id, @placement, @title, @body, @bg, @fg, @url) ON CONFLICT (id) DO NOTHING",
                    ("@id", ad.Id), ("@placement", ad.Placement), ("@title", ad.Title), ("@body", ad.Body),
                    ("@bg", ad.BackgroundColor), ("@fg", ad.TextColor), ("@url", ad.ClickUrl)), ct);
            }

            return true;
        }, ct);

    public Task<IReadOnlyList<AdRow>> GetAdvertisementsAsync(string placement, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<AdRow>>(async c =>
        {
            await using var cmd = Command(c, null,
                "SELECT id, placement, title, body, background_color, text_color, click_url FROM ads WHERE placement = @placement ORDER BY id",
                ("@placement", placement));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            // A placement without ads yields an empty list, not null.
            var ads = new List<AdRow>();
            while (await reader.ReadAsync(ct))
            {
                // Ordinals follow the select list above, so both must change together.
                ads.Add(new AdRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3),
                    reader.GetString(4), reader.GetString(5), reader.GetString(6)));
            }

            return ads;
        }, ct);
}
