using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// The data server under "data/": the privacy-policy text and the three terms pictures of a company,
/// at "comm/company/{company}/app/src/main/assets/privacypolicy.txt" and ".../agreement_{1..3}.jpg". The text is in
/// the request's language (<see cref="Language"/>).
/// </summary>
public sealed partial class DataRoutes : IRouteGroup
{
    const string Assets = "/data/comm/company/{company}/app/src/main/assets/";

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        var pictures = new Lazy<byte[][]>(() => [.. Enumerable.Range(1, 3).Select(TermsPictures.Page)]);
        app.MapGet(Assets + "privacypolicy.txt", (string company, HttpRequest request) =>
        {
            if (!CompanyName().IsMatch(company)) return Results.NotFound();
            var file = Path.Combine(AppContext.BaseDirectory, "wwwdata", Language.Pick(request, "privacypolicy.txt", "privacypolicy.en.txt"));
            return File.Exists(file) ? Results.Text(File.ReadAllText(file), "text/plain; charset=utf-8") : Results.NotFound();
        });
        app.MapGet(Assets + "agreement_{page:int}.jpg", (string company, int page) =>
            CompanyName().IsMatch(company) && page is >= 1 and <= 3 ? Results.Bytes(pictures.Value[page - 1], "image/jpeg") : Results.NotFound());
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex CompanyName();
}
