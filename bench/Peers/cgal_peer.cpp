// Times CGAL's 2D triangulations on the peer input files: a Delaunay triangulation of bare points, and a
// constrained Delaunay triangulation of rings (the first the outline, the rest holes) kept inside the outline.
// Build: g++ -O2 -DNDEBUG -o cgal_peer cgal_peer.cpp -lgmp ; run: cgal_peer FILE...
#include <CGAL/Exact_predicates_inexact_constructions_kernel.h>
#include <CGAL/Constrained_Delaunay_triangulation_2.h>
#include <CGAL/Delaunay_triangulation_2.h>
#include <CGAL/Triangulation_face_base_with_info_2.h>
#include <algorithm>
#include <chrono>
#include <cstdio>
#include <fstream>
#include <list>
#include <vector>

typedef CGAL::Exact_predicates_inexact_constructions_kernel K;
typedef K::Point_2 Point;
typedef CGAL::Delaunay_triangulation_2<K> Delaunay;
typedef CGAL::Triangulation_vertex_base_2<K> Vb;
typedef CGAL::Triangulation_face_base_with_info_2<int, K> Fbi;
typedef CGAL::Constrained_triangulation_face_base_2<K, Fbi> Fb;
typedef CGAL::Triangulation_data_structure_2<Vb, Fb> Tds;
typedef CGAL::Constrained_Delaunay_triangulation_2<K, Tds, CGAL::Exact_predicates_tag> Cdt;

struct Input { std::vector<Point> points; std::vector<std::vector<int>> rings; };

static Input Read(const char* path)
{
    Input input;
    std::ifstream in(path);
    int n = 0, r = 0;
    in >> n >> r;
    input.points.reserve(n);
    for (int i = 0; i < n; i++) { float x, y; in >> x >> y; input.points.emplace_back(x, y); }
    for (int k = 0; k < r; k++)
    {
        int count; in >> count;
        std::vector<int> ring(count);
        for (int& v : ring) in >> v;
        input.rings.push_back(ring);
    }
    return input;
}

// Faces inside the outline: nesting level odd, counted by crossing constrained edges from the outside.
static int KeepInside(Cdt& cdt)
{
    for (auto f = cdt.all_faces_begin(); f != cdt.all_faces_end(); ++f) f->info() = -1;
    std::list<Cdt::Face_handle> border{cdt.infinite_face()};
    int level = 0, inside = 0;
    while (!border.empty())
    {
        std::list<Cdt::Face_handle> next;
        for (Cdt::Face_handle start : border)
        {
            if (start->info() != -1) continue;
            std::list<Cdt::Face_handle> queue{start};
            while (!queue.empty())
            {
                Cdt::Face_handle f = queue.front(); queue.pop_front();
                if (f->info() != -1) continue;
                f->info() = level;
                if (level % 2 == 1 && !cdt.is_infinite(f)) inside++;
                for (int i = 0; i < 3; i++)
                {
                    Cdt::Face_handle n = f->neighbor(i);
                    if (n->info() != -1) continue;
                    if (cdt.is_constrained(Cdt::Edge(f, i))) next.push_back(n); else queue.push_back(n);
                }
            }
        }
        border.swap(next);
        level++;
    }
    return inside;
}

static int Run(const Input& input)
{
    if (input.rings.empty())
    {
        Delaunay dt;
        dt.insert(input.points.begin(), input.points.end());
        return (int)dt.number_of_faces();
    }
    Cdt cdt;
    for (const auto& ring : input.rings)
    {
        std::vector<Point> loop;
        for (int v : ring) loop.push_back(input.points[v]);
        cdt.insert_constraint(loop.begin(), loop.end(), true);
    }
    return KeepInside(cdt);
}

int main(int argc, char** argv)
{
    for (int a = 1; a < argc; a++)
    {
        Input input = Read(argv[a]);
        int triangles = Run(input);
        std::vector<double> times;
        double total = 0;
        // As the Contrail peer: at least 0.3 s of calls (up to 100,000), so that a small input's median spans all of it.
        while (times.size() < 5 || (total < 0.3 && times.size() < 100000))
        {
            auto start = std::chrono::steady_clock::now();
            int t = Run(input);
            double us = std::chrono::duration<double, std::micro>(std::chrono::steady_clock::now() - start).count();
            if (t != triangles) std::fprintf(stderr, "%s: %d then %d triangles\n", argv[a], triangles, t);
            times.push_back(us);
            total += us * 1e-6;
        }
        std::sort(times.begin(), times.end());
        std::printf("%s\t%.2f\t%d\n", argv[a], times[times.size() / 2], triangles);
    }
    return 0;
}
