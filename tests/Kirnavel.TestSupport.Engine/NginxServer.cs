using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Kirnavel.TestSupport;

/// <summary>
/// A real nginx (apt package nginx) serving a published tree on a loopback port, with a config of its own in a
/// temporary folder; it runs in the foreground as this process's child and is stopped (with its workers) on dispose.
/// The catalogue is revalidated on every use, the content-addressed files are cached for a year.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process process;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kirnavel-nginx-" + Guid.NewGuid().ToString("N"));

    public NginxServer(string siteDir, int port, int workers = 2)
    {
        Port = port;
        Directory.CreateDirectory(Path.Combine(dir, "temp"));
        string config = Path.Combine(dir, "nginx.conf");
        File.WriteAllText(config, Config(Path.GetFullPath(siteDir), port, workers));
        try
        {
            process = Process.Start(Start()) ?? throw new InvalidOperationException("nginx did not start.");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("This test needs nginx (apt package nginx; scripts/setup.sh installs it).", ex);
        }

        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        WaitUntilListening();
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    public string ErrorLogPath => Path.Combine(dir, "error.log");

    /// <summary>The access log so far: one line per request, "METHOD path status bytes".</summary>
    public string AccessLog => File.Exists(Path.Combine(dir, "access.log")) ? File.ReadAllText(Path.Combine(dir, "access.log")) : "";

    /// <summary>A loopback port that was free a moment ago (the tree's addresses must name it before nginx starts).</summary>
    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // nginx's own stop signal: the master stops its workers and waits for them, so none is left behind.
            using (var stop = Process.Start(Start("-s", "stop")))
            {
                stop?.WaitForExit(10_000);
            }

            if (!process.WaitForExit(10_000))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
        }

        process.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>nginx with this server's prefix, config and error log, and any further arguments.</summary>
    private ProcessStartInfo Start(params string[] more)
    {
        var start = new ProcessStartInfo(Program()) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-p", dir, "-c", Path.Combine(dir, "nginx.conf"), "-e", ErrorLogPath }.Concat(more))
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    private static string Program() => File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx" : "nginx";

    private static string Config(string site, int port, int workers) => $$"""
        daemon off;
        master_process on;
        worker_processes {{workers}};
        {{(Environment.UserName == "root" ? "user root;" : "")}}
        pid nginx.pid;
        error_log error.log warn;
        events { worker_connections 2048; }
        http {
            log_format plain '$request_method $uri $status $body_bytes_sent';
            access_log access.log plain;
            client_body_temp_path temp/body;
            proxy_temp_path temp/proxy;
            fastcgi_temp_path temp/fastcgi;
            uwsgi_temp_path temp/uwsgi;
            scgi_temp_path temp/scgi;
            types { application/json json; application/xml xml; }
            default_type application/octet-stream;
            sendfile on;
            tcp_nopush on;
            keepalive_requests 100000;
            server_tokens off;
            server {
                listen 127.0.0.1:{{port}};
                root {{site}};
                disable_symlinks on;
                location = /v2/products/get {
                    default_type application/json;
                    charset utf-8;
                    charset_types application/json;
                    add_header Cache-Control "no-cache";
                }
                location /content/ {
                    add_header Cache-Control "public, max-age=31536000, immutable";
                }
            }
        }
        """;

    private void WaitUntilListening()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"nginx stopped at start (exit {process.ExitCode}): {ReadErrors()}");
            }

            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }

        Dispose();
        throw new TimeoutException($"nginx did not listen on port {Port} within 15 s: {ReadErrors()}");
    }

    private string ReadErrors() => File.Exists(ErrorLogPath) ? File.ReadAllText(ErrorLogPath) : "(no error log)";
}
