using Microsoft.AspNetCore.Builder;
using TrackerServer.Configuration;
using TrackerServer.Hosting;

// The tracker server: `dotnet run --project src/TrackerServer` listens on http://127.0.0.1:5080 (appsettings.json,
// Kestrel section) with the development game of appsettings.Development.json. See README.md, "Tracker server".
// The settings files are read from the application's own folder, so the binary started from any other folder
// still finds them.
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
var options = TrackerOptionsLoader.Load(builder.Configuration);
var databasePath = string.IsNullOrWhiteSpace(options.DatabasePath) ? TrackerApp.DefaultDatabasePath() : options.DatabasePath;
var app = TrackerApp.Build(builder, options, databasePath);
await app.RunAsync();
