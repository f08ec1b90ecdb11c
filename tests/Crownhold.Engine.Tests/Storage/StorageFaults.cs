using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Crownhold.Engine.Tests.Storage;

/// <summary>Real fault conditions for a settings file: raw rows, a lock held by another connection, a tiny disk, a read-only file.</summary>
internal static class StorageFaults
{
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    public static void Exec(SqliteConnection connection, string sql, params (string name, object? value)[] args)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>A settings file as the game writes it, in the journal mode given, with raw rows (key, kind, value).</summary>
    public static void WriteRows(string path, string journalMode, params (string key, object kind, object? value)[] rows)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var connection = Connect(path);
        Exec(connection, $"PRAGMA journal_mode={journalMode}");
        Exec(connection, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        foreach (var (key, kind, value) in rows)
        {
            Exec(connection, "INSERT OR REPLACE INTO settings (key, kind, value) VALUES ($k, $kind, $v)", ("$k", key), ("$kind", kind), ("$v", value));
        }
    }

    /// <summary>Makes a file or folder unwritable even for root (the immutable flag), else by its mode bits.</summary>
    public static void MakeReadOnly(string path, bool readOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, readOnly ? FileAttributes.ReadOnly : FileAttributes.Normal);
            return;
        }

        if (IsRoot && Run("chattr", readOnly ? "+i" : "-i", path))
        {
            return;
        }

        var mode = Directory.Exists(path)
            ? (readOnly ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute)
            : (readOnly ? UnixFileMode.UserRead : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(path, mode);
    }

    /// <summary>Mounts a tmpfs of that size (root only); false when it cannot be done here.</summary>
    public static bool MountTinyDisk(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        return IsRoot && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
    }

    public static void Unmount(string folder) => Run("umount", folder);

    /// <summary>Fills the disk holding the folder until a write fails.</summary>
    public static void FillDisk(string folder)
    {
        using var filler = File.OpenHandle(Path.Combine(folder, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[1024];
        long offset = 0;
        try
        {
            while (true)
            {
                RandomAccess.Write(filler, block, offset);
                offset += block.Length;
            }
        }
        catch (IOException)
        {
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
