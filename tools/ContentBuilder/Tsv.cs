using System.Text;

namespace ContentBuilder;

/// <summary>A content file that cannot be built: the file, the line and column (from 1) and what is wrong.</summary>
public sealed class ContentException(string file, int line, int column, string reason)
    : Exception(Describe(file, line, column, reason))
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public int Column { get; } = column;

    public string Reason { get; } = reason;

    private static string Describe(string file, int line, int column, string reason) =>
        line <= 0 ? $"{file}: {reason}" : column <= 0 ? $"{file}:{line}: {reason}" : $"{file}:{line}, column {column}: {reason}";
}

/// <summary>One table source: the column names of the header and the rows' cells, texts already unescaped.</summary>
/// <param name="Name">Table name (the file name without ".tsv").</param>
/// <param name="File">Where it was read from, for messages.</param>
/// <param name="Columns">Column names in file order.</param>
/// <param name="Rows">One cell array per record, in file order.</param>
/// <param name="Lines">The line number of each row, for messages.</param>
public sealed record TableSource(string Name, string File, IReadOnlyList<string> Columns, IReadOnlyList<string[]> Rows, IReadOnlyList<int> Lines)
{
    /// <summary>The line number of the header, for messages.</summary>
    public int HeaderLine { get; init; } = 1;
}

/// <summary>Reads the tab-separated table sources of content/tables.</summary>
/// <remarks>
/// The first line names the columns; every further non-empty line is one record with one cell per column. Cells hold
/// no tabs or line breaks of their own; inside a cell "\t", "\n", "\r" and "\\" stand for a tab, a line feed, a
/// carriage return and a backslash, and any other backslash sequence is an error.
/// </remarks>
public static class Tsv
{
    public static TableSource ReadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return Parse(name, path, File.ReadAllText(path, Encoding.UTF8));
    }

    public static TableSource Parse(string name, string file, string text)
    {
        var lines = text.Split('\n');
        var header = -1;
        string[] columns = [];
        var rows = new List<string[]>();
        var numbers = new List<int>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (i == 0)
            {
                line = line.TrimStart('\uFEFF');
            }

            if (line.Length == 0)
            {
                continue;
            }

            var cells = line.Split('\t');
            if (header < 0)
            {
                header = i + 1;
                columns = cells;
                CheckHeader(file, header, columns);
                continue;
            }

            if (cells.Length != columns.Length)
            {
                throw new ContentException(file, i + 1, 0, $"the row has {cells.Length} cells, the header {columns.Length} columns");
            }

            for (var c = 0; c < cells.Length; c++)
            {
                cells[c] = Unescape(cells[c], file, i + 1, c + 1);
            }

            rows.Add(cells);
            numbers.Add(i + 1);
        }

        if (header < 0)
        {
            throw new ContentException(file, 0, 0, "the file has no header line");
        }

        return new TableSource(name, file, columns, rows, numbers) { HeaderLine = header };
    }

    /// <summary>The cell text for a value: the inverse of the unescaping done on reading.</summary>
    public static string Escape(string value) =>
        value.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    private static void CheckHeader(string file, int line, string[] columns)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var c = 0; c < columns.Length; c++)
        {
            if (columns[c].Length == 0)
            {
                throw new ContentException(file, line, c + 1, "a column has no name");
            }

            if (!seen.Add(columns[c]))
            {
                throw new ContentException(file, line, c + 1, $"the column \"{columns[c]}\" is named twice");
            }
        }
    }

    private static string Unescape(string cell, string file, int line, int column)
    {
        if (!cell.Contains('\\', StringComparison.Ordinal))
        {
            return cell;
        }

        var text = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            if (cell[i] != '\\')
            {
                text.Append(cell[i]);
                continue;
            }

            var next = i + 1 < cell.Length ? cell[i + 1] : '\0';
            text.Append(next switch
            {
                't' => '\t',
                'n' => '\n',
                'r' => '\r',
                '\\' => '\\',
                _ => throw new ContentException(file, line, column, $"unknown escape \"\\{(next == '\0' ? "" : next.ToString())}\" (use \\t, \\n, \\r or \\\\)"),
            });
            i++;
        }

        return text.ToString();
    }
}
