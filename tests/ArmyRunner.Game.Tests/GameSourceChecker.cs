using System.Collections.Concurrent;
using ArmyRunner.Engine;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace ArmyRunner.Game.Tests;

/// <summary>
/// Compiles a set of game source files (path relative to the game project, text) against the
/// engine and the framework, then reads it for two kinds of structural fault: a type reference
/// that runs up the folder order, and a null test that skips the engine's liveness operator. It is
/// a function of the sources it is given, so a test can plant a fault in a copy of the real ones.
/// One checker lives for one set of sources; its compilation is built once, when first asked.
/// </summary>
public sealed class GameSourceChecker
{
    /// <summary>The game's top folders, from the top down: each may use only the folders after it.</summary>
    public static readonly string[] FolderOrder =
        ["Content", "Dev", "UI", "Services", "Meta", "Match", "Army", "Level", "Core", "Toolkit"];

    // What the SDK's implicit usings give every game file.
    private const string ImplicitUsings =
        "global using System;\nglobal using System.Collections.Generic;\nglobal using System.IO;\n" +
        "global using System.Linq;\nglobal using System.Net.Http;\nglobal using System.Threading;\n" +
        "global using System.Threading.Tasks;\n";

    // Reading some two hundred framework assemblies is most of a small compilation's cost: once per run.
    private static readonly Lazy<List<MetadataReference>> SharedReferences = new(References);

    private readonly Lazy<CSharpCompilation> compilation;
    private readonly Lazy<IReadOnlyList<string>> folderOrderViolations;
    private readonly Lazy<IReadOnlyList<string>> livenessViolations;
    private readonly Lazy<IReadOnlyList<string>> compileErrors;

    // One semantic model per file, shared by every check, so each method body is bound once.
    private readonly ConcurrentDictionary<SyntaxTree, SemanticModel> models = new();

    public GameSourceChecker(IEnumerable<(string Path, string Text)> sources)
    {
        var files = sources.ToList();
        compilation = new Lazy<CSharpCompilation>(() => Compile(files));
        folderOrderViolations = new Lazy<IReadOnlyList<string>>(FindFolderOrderViolations);
        livenessViolations = new Lazy<IReadOnlyList<string>>(FindLivenessViolations);
        compileErrors = new Lazy<IReadOnlyList<string>>(FindCompileErrors);
    }

    /// <summary>Reads the game's own sources from the source tree beside the test's output.</summary>
    public static GameSourceChecker ForGameSources() => new(ReadGameSources());

    /// <summary>The game project's .cs files (outside bin and obj), paths relative to the project, '/' separated.</summary>
    public static List<(string Path, string Text)> ReadGameSources()
    {
        string root = GameProjectFolder();
        var files = new List<(string, string)>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }
            files.Add((rel, File.ReadAllText(file)));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    /// <summary>Compiler errors: the checks below mean something only when the sources compile.</summary>
    public IReadOnlyList<string> CompileErrors() => compileErrors.Value;

    private List<string> FindCompileErrors()
    {
        var comp = compilation.Value;
        var found = new ConcurrentBag<string>();
        Parallel.ForEach(comp.SyntaxTrees, tree =>
        {
            foreach (var d in Model(tree).GetDiagnostics())
            {
                if (d.Severity == DiagnosticSeverity.Error)
                {
                    found.Add(d.ToString());
                }
            }
        });
        return Sorted(found);
    }

    private SemanticModel Model(SyntaxTree tree) => models.GetOrAdd(tree, t => compilation.Value.GetSemanticModel(t));

    /// <summary>
    /// The top folder a file belongs to: its first path segment, or Content for a file at the
    /// project root (the root holds content builders).
    /// </summary>
    public static string FolderOf(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? "Content" : path[..slash];
    }

    /// <summary>
    /// Every reference from a file to a game type declared in a folder above the file's own, as
    /// "path:line: folder Core uses CoreController (Match)". A field of a definition type may
    /// name a type of any folder. A file in a folder the order does not know is reported too.
    /// </summary>
    public IReadOnlyList<string> FolderOrderViolations() => folderOrderViolations.Value;

    private List<string> FindFolderOrderViolations()
    {
        var comp = compilation.Value;
        var found = new ConcurrentBag<string>();
        foreach (var tree in comp.SyntaxTrees)
        {
            string folder = FolderOf(tree.FilePath);
            if (tree.FilePath.Length > 0 && Array.IndexOf(FolderOrder, folder) < 0)
            {
                found.Add($"{tree.FilePath}: folder {folder} is not in the folder order");
            }
        }
        Parallel.ForEach(comp.SyntaxTrees, tree =>
        {
            if (tree.FilePath.Length == 0)
            {
                return;
            }
            string folder = FolderOf(tree.FilePath);
            int rank = Array.IndexOf(FolderOrder, folder);
            var model = Model(tree);
            var reported = new HashSet<(int, string)>();
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var used = ReferencedSourceType(model.GetSymbolInfo(name).Symbol);
                if (used is null || used.Locations.Length == 0 || !used.Locations[0].IsInSource)
                {
                    continue;
                }
                string usedFolder = FolderOf(used.Locations[0].SourceTree!.FilePath);
                int usedRank = Array.IndexOf(FolderOrder, usedFolder);
                if (usedRank < 0 || rank < 0 || usedRank >= rank || IsDefinitionField(name, model))
                {
                    continue;
                }
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (reported.Add((line, used.Name)))
                {
                    found.Add($"{tree.FilePath}:{line}: folder {folder} uses {used.Name} ({usedFolder})");
                }
            }
        });
        return Sorted(found);
    }

    /// <summary>
    /// Every <c>is null</c>, <c>is not null</c>, <c>is { }</c>, <c>?.</c>, <c>??</c> and <c>??=</c> whose operand is an
    /// engine object (a type deriving from <see cref="EngineObject"/>): those skip the engine's
    /// equality operator, so a destroyed object would count as present. As "path:line: ?. on Player".
    /// </summary>
    public IReadOnlyList<string> LivenessViolations() => livenessViolations.Value;

    private List<string> FindLivenessViolations()
    {
        var comp = compilation.Value;
        var engineObject = comp.GetTypeByMetadataName(typeof(EngineObject).FullName!)
            ?? throw new InvalidOperationException("the engine's EngineObject is not among the references");
        var found = new ConcurrentBag<string>();
        Parallel.ForEach(comp.SyntaxTrees, tree =>
        {
            if (tree.FilePath.Length == 0)
            {
                return;
            }
            var model = Model(tree);
            void Check(ExpressionSyntax operand, string what, SyntaxNode at)
            {
                var type = model.GetTypeInfo(operand).Type;
                if (type is not null && IsEngineObject(type, engineObject))
                {
                    int line = at.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    found.Add($"{tree.FilePath}:{line}: {what} on {type.Name}");
                }
            }
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                switch (node)
                {
                    case IsPatternExpressionSyntax isPattern when NullTest(isPattern.Pattern) is { } test:
                        Check(isPattern.Expression, test, node);
                        break;
                    case ConditionalAccessExpressionSyntax access:
                        Check(access.Expression, "?.", node);
                        break;
                    case BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } coalesce:
                        Check(coalesce.Left, "??", node);
                        break;
                    case AssignmentExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceAssignmentExpression } assign:
                        Check(assign.Left, "??=", node);
                        break;
                }
            }
        });
        return Sorted(found);
    }

    private static List<string> Sorted(IEnumerable<string> lines)
    {
        var list = lines.ToList();
        list.Sort(string.CompareOrdinal);
        return list;
    }

    /// <summary>
    /// How a pattern tests for null, or null when it does not: `null`, `not null`, a property
    /// pattern without a type (`{ }`, `{ } x`, `{ Count: 1 }`, which match any non-null
    /// reference), or one of those inside `not`, `and`, `or` or parentheses.
    /// </summary>
    private static string? NullTest(PatternSyntax pattern)
    {
        switch (pattern)
        {
            case ConstantPatternSyntax { Expression: LiteralExpressionSyntax literal }
                when literal.IsKind(SyntaxKind.NullLiteralExpression):
                return "is null";
            case RecursivePatternSyntax { Type: null }:
                return "is { }";
            case UnaryPatternSyntax { Pattern: var inner } when NullTest(inner) is { } innerTest:
                return innerTest == "is null" ? "is not null" : "is not " + innerTest[3..];
            case BinaryPatternSyntax binary:
                return NullTest(binary.Left) ?? NullTest(binary.Right);
            case ParenthesizedPatternSyntax { Pattern: var inner }:
                return NullTest(inner);
            default:
                return null;
        }
    }

    private static bool IsEngineObject(ITypeSymbol type, INamedTypeSymbol engineObject)
    {
        if (type is ITypeParameterSymbol parameter)
        {
            return parameter.ConstraintTypes.Any(c => IsEngineObject(c, engineObject));
        }
        for (var t = type as INamedTypeSymbol; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, engineObject))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The source type a name stands for: the type itself, or the type owning the member it names.</summary>
    private static INamedTypeSymbol? ReferencedSourceType(ISymbol? symbol)
    {
        var type = symbol switch
        {
            INamedTypeSymbol named => named,
            IMethodSymbol method => (method.ReducedFrom ?? method).ContainingType,
            IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        return type?.OriginalDefinition;
    }

    /// <summary>
    /// True when the name sits in the declared type of a field of a definition type: a
    /// <see cref="DefinitionAsset"/>, or a [Serializable] class whose name ends in "Def".
    /// Definitions hold the tuning of every folder, so their fields may name any template type.
    /// </summary>
    private static bool IsDefinitionField(SimpleNameSyntax name, SemanticModel model)
    {
        var declaration = name.FirstAncestorOrSelf<VariableDeclarationSyntax>();
        if (declaration?.Parent is not FieldDeclarationSyntax field || !declaration.Type.Span.Contains(name.Span))
        {
            return false;
        }
        if (field.Parent is not TypeDeclarationSyntax owner || model.GetDeclaredSymbol(owner) is not { } type)
        {
            return false;
        }
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.Name == nameof(DefinitionAsset) && t.ContainingNamespace.ToDisplayString() == typeof(DefinitionAsset).Namespace)
            {
                return true;
            }
        }
        return type.Name.EndsWith("Def", StringComparison.Ordinal)
            && type.GetAttributes().Any(a => a.AttributeClass?.Name == nameof(SerializableAttribute));
    }

    private static CSharpCompilation Compile(List<(string Path, string Text)> files)
    {
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(ImplicitUsings, options, path: "") };
        foreach (var (path, text) in files)
        {
            trees.Add(CSharpSyntaxTree.ParseText(text, options, path: path));
        }
        return CSharpCompilation.Create(
            "ArmyRunner.Game",
            trees,
            SharedReferences.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>
    /// What the built game references, and what those reference in turn (the engine, the framework
    /// assemblies it uses), plus the one namespace the implicit usings add; never the game's own
    /// assembly. A few dozen files instead of the whole framework keeps each compilation quick.
    /// </summary>
    private static List<MetadataReference> References()
    {
        var paths = new HashSet<string>(StringComparer.Ordinal) { typeof(System.Net.Http.HttpClient).Assembly.Location };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<System.Reflection.Assembly>();
        pending.Enqueue(typeof(CoreController).Assembly);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Dequeue().GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.Add(name.Name))
                {
                    continue;
                }
                var assembly = System.Reflection.Assembly.Load(name);
                if (assembly.Location.Length > 0)
                {
                    paths.Add(assembly.Location);
                }
                pending.Enqueue(assembly);
            }
        }
        return paths.Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }

    private static string GameProjectFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "ArmyRunner.Game");
            if (File.Exists(Path.Combine(candidate, "ArmyRunner.Game.csproj")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("src/ArmyRunner.Game not found above " + AppContext.BaseDirectory);
    }
}
