extends Node
# The tree of SceneGraphBenchmark.cs in Spatial nodes:
#   godot3-server --path bench/godot/scene-graph -- --rotate level3|leaves|none --frames N --warmup N --delta S
# 10,000 nodes five levels deep (10/100/1,000/2,890/6,000), node i of a level under node
# i % (size of the level above), at (i % 7, depth, i % 5); 1,000 of them turned about their own Y
# by 90 degrees a second (all of level 3, or every sixth leaf), then every node's global_transform
# read, as our renderer-like pass reads every world matrix.
#
# A frame is timed in the script itself, with no main loop in between: the turns (Spatial marks
# the subtree dirty) and the reads (Spatial recomputes what is dirty). GDScript's own cost of the
# loops is measured too, on the same tree with nothing turned: as many Spatials outside the tree
# turned instead (the same calls and the same rotation, with nothing to propagate), and the
# 10,000 reads, all clean (script_floor_ms). The frame
# less that floor is Godot's transform update alone (update_ms: the median over the frames of each
# turned frame less the floor frame next to it), the figure ours is set against.
# Tweens and timed routines, which our frame runs as well, are not in Godot's.

const LEVEL_SIZES = [10, 100, 1000, 2890, 6000]

func _ready():
	var rotate = "level3"
	var frames = 3000
	var warmup = 300
	var delta = 1.0 / 60.0
	var args = Array(OS.get_cmdline_args())
	for i in range(args.size() - 1):
		match args[i]:
			"--rotate": rotate = args[i + 1]
			"--frames": frames = int(args[i + 1])
			"--warmup": warmup = int(args[i + 1])
			"--delta": delta = float(args[i + 1])
	var levels = build()
	var all = []
	for level in levels: all += level
	var turned = []
	if rotate == "level3":
		turned = levels[2]
	elif rotate == "leaves":
		for i in range(0, levels[4].size(), 6):
			if turned.size() < 1000: turned.append(levels[4][i])
	var angle = deg2rad(90.0) * delta
	var detached = []
	for i in range(turned.size()): detached.append(Spatial.new())
	var ms = measure(all, turned, detached, angle, warmup, frames)
	for n in detached: n.free()
	var f = stats(ms[0])
	var update = []
	for i in range(frames): update.append(ms[0][i] - ms[1][i])
	print("RESULT scene-graph engine=godot rotate=%s %s nodes=%d turned=%d frames=%d script_floor_ms=%.4f update_ms=%.4f" % [
		rotate, f[0], all.size(), turned.size(), frames, stats(ms[1])[1], max(0.0, stats(update)[1])])
	get_tree().quit()

func build():
	var levels = []
	for depth in range(LEVEL_SIZES.size()):
		var level = []
		for i in range(LEVEL_SIZES[depth]):
			var n = Spatial.new()
			n.name = "n%d_%d" % [depth, i]
			n.translation = Vector3(i % 7, depth, i % 5)
			if depth > 0:
				levels[depth - 1][i % LEVEL_SIZES[depth - 1]].add_child(n)
			else:
				add_child(n)
			level.append(n)
		levels.append(level)
	return levels

# Milliseconds of each timed frame, [turned, floor], taken alternately so that other work on the
# machine weighs on both alike: turn the turned nodes (for the floor, the detached ones), then read
# every node's global transform (after a turned frame all are clean again).
func measure(all, turned, detached, angle, warmup, frames):
	var ms = [[], []]
	var sink = 0.0
	for f in range(2 * (warmup + frames)):
		var turn = f % 2 == 0
		var start = OS.get_ticks_usec()
		if turn:
			for n in turned:
				n.rotate_object_local(Vector3.UP, angle)
		else:
			for n in detached:
				n.rotate_object_local(Vector3.UP, angle)
		for n in all:
			sink += n.global_transform.origin.x
		var end = OS.get_ticks_usec()
		if f >= 2 * warmup: ms[0 if turn else 1].append((end - start) / 1000.0)
	if sink == 12345.678: print(sink)  # keeps the reads
	return ms

# [fields "mean_ms=… median_ms=… p99_ms=…", median], nearest-rank p99 as BenchStats takes it.
func stats(ms):
	var sorted = ms.duplicate()
	sorted.sort()
	var total = 0.0
	for v in sorted: total += v
	var n = sorted.size()
	var p99 = sorted[clamp(int(ceil(n * 0.99)) - 1, 0, n - 1)]
	return ["mean_ms=%.4f median_ms=%.4f p99_ms=%.4f" % [total / n, sorted[n / 2], p99], sorted[n / 2]]
