using Racer.Engine.Localisation;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>The start's work that runs beside the window's creation: the content check, the locales and the backend.</summary>
internal sealed record StartWork(Task ContentChecked, Task<LocaleCatalog> Locales, Task<EmbeddedBackend?> Backend);
