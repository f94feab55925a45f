using Blastline.CatalogueServer;

// The catalogue of our other games for the game to fetch while we develop and demo:
//   dotnet run --project tools/CatalogueServer [--urls http://127.0.0.1:5180]
// It listens on the loopback only; image URLs and store links in the catalogue point back at
// this server, which also serves the store pages the game opens.
var builder = WebApplication.CreateSlimBuilder(args);
if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
    builder.WebHost.UseUrls("http://127.0.0.1:5180");
var app = builder.Build();
var catalogue = new SampleCatalogue();

string BaseUrl(HttpRequest r) => r.Scheme + "://" + r.Host.Value;

IResult Catalogue(HttpRequest r) => Results.Text(SampleCatalogue.Json(BaseUrl(r)), "application/json");

app.MapGet("/games/getjson", Catalogue);
app.MapGet("/things/bJK7.json", Catalogue);
app.MapGet("/img/{name}", (string name) =>
{
    var png = catalogue.Image("/img/" + name);
    return png == null ? Results.NotFound() : Results.Bytes(png, "image/png");
});
IResult Page((int Status, string Html) page) => Results.Content(page.Html, "text/html; charset=utf-8", statusCode: page.Status);

app.MapGet(StorePage.DetailsPath, (HttpRequest r, string? id) => Page(StorePage.Details(BaseUrl(r), id)));
app.MapGet(StorePage.DeveloperPath, (HttpRequest r, string? id) => Page(StorePage.Developer(BaseUrl(r), id)));
app.MapGet("/", (HttpRequest r) => Results.Text(
    "Blastline catalogue server\n" + BaseUrl(r) + "/games/getjson\n" + BaseUrl(r) + "/things/bJK7.json\n"
    + StorePage.DeveloperUrl(BaseUrl(r), SampleCatalogue.Developer) + "\n", "text/plain"));

app.Run();
