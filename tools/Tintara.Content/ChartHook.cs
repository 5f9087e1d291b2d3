using System.Reflection;
using Tintara.Content.Levels;

namespace Tintara.Content;

/// <summary>
/// Hands the generated set to the level tools' difficulty chart drawer when the build has one
/// (<c>Tintara.Content.Levels.DifficultyChart</c>: a public static method taking the levels, and either the
/// output path or returning the PNG bytes).
/// </summary>
public static class ChartHook
{
    public static bool TryDraw(IReadOnlyList<GeneratedLevel> levels, string pngPath)
    {
        Type? chart = typeof(GeneratedLevel).Assembly.GetType("Tintara.Content.Levels.DifficultyChart");
        if (chart == null) return false;
        foreach (var m in chart.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 || !ps[0].ParameterType.IsAssignableFrom(typeof(List<GeneratedLevel>))) continue;
            var list = levels.ToList();
            if (ps.Length == 2 && ps[1].ParameterType == typeof(string) && m.ReturnType == typeof(void))
            {
                m.Invoke(null, new object[] { list, pngPath });
                return true;
            }
            if (m.ReturnType == typeof(byte[]) && ps.Skip(1).All(p => p.HasDefaultValue))
            {
                var args = new object?[ps.Length];
                args[0] = list;
                for (int i = 1; i < ps.Length; i++) args[i] = ps[i].DefaultValue;
                File.WriteAllBytes(pngPath, (byte[])m.Invoke(null, args)!);
                return true;
            }
        }
        return false;
    }
}
