using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;

namespace Racer.Server.Tests.Console;

/// <summary>
/// The system's Chromium under its own chromedriver, headless, driven by Selenium. Nothing is downloaded: without both
/// programs the browser tests skip with the reason, except under CI, where they must run.
/// </summary>
internal static class ConsoleBrowser
{
    public const string Chromium = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    /// <summary>Skips (or fails, under CI) when the browser or its driver is missing.</summary>
    public static void Require()
    {
        bool present = File.Exists(Chromium) && File.Exists(Driver);
        if (present) return;
        string reason = $"The browser tests need Chromium ({Chromium}) and chromedriver ({Driver}): apt-get install chromium chromium-driver.";
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(reason);
        Skip.If(true, reason);
    }

    public static ChromeDriver Start()
    {
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,900",
            "--no-first-run", "--disable-extensions", "--disable-background-networking", "--disable-sync", "--lang=en-GB",
            "--user-data-dir=" + Directory.CreateTempSubdirectory("racer-chromium-").FullName);
        var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
        return driver;
    }

    /// <summary>Clicks what leads to another page and waits until the browser has left the one it was on.</summary>
    public static void ClickAndWait(ChromeDriver driver, By what)
    {
        var page = driver.FindElement(By.TagName("html"));
        driver.FindElement(what).Click();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            // Once the old page is gone its element cannot be read: stale, or (mid-navigation) no longer in the document.
            try { _ = page.TagName; }
            catch (WebDriverException) { break; }
            Assert.True(DateTime.UtcNow < until, $"The page did not change after clicking {what}.");
            Thread.Sleep(20);
        }
        // The new page is loaded once its document says so.
        while (!Equals(driver.ExecuteScript("return document.readyState;"), "complete"))
        {
            Assert.True(DateTime.UtcNow < until, "The new page did not finish loading.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Where screenshots go: RACER_CONSOLE_SHOTS when set (docs/shots/console to refresh the committed ones), else a temporary folder.</summary>
    public static string ShotsFolder()
    {
        var folder = Environment.GetEnvironmentVariable("RACER_CONSOLE_SHOTS") is { Length: > 0 } set ? set : Path.Combine(Path.GetTempPath(), "racer-console-shots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A screenshot of the whole page (up to 2400 pixels tall), as a PNG file.</summary>
    public static string Shot(ChromeDriver driver, string folder, string name)
    {
        long height = Math.Clamp(Convert.ToInt64(driver.ExecuteScript("return document.documentElement.scrollHeight;")), 600, 2400);
        driver.Manage().Window.Size = new System.Drawing.Size(1280, (int)height + 140);
        string path = Path.Combine(folder, name + ".png");
        driver.GetScreenshot().SaveAsFile(path);
        driver.Manage().Window.Size = new System.Drawing.Size(1280, 900);
        return path;
    }
}
