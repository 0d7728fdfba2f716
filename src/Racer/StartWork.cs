using Racer.Engine.Localisation;
using Racer.Server.Hosting;

namespace Racer;

/// <summary>
/// The start's work that runs on other threads: the content check and the locales beside the window's creation, and
/// the backend, which waits for <see cref="BackendGate"/> when it is set (the first frame being up).
/// </summary>
internal sealed record StartWork(Task ContentChecked, Task<LocaleCatalog> Locales, Task<EmbeddedBackend?> Backend, TaskCompletionSource? BackendGate);
