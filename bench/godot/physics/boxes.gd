extends Node
# The boxes of PhysicsBenchmark.cs in Bullet, placed from the layout file it writes:
#   godot3-server --path bench/godot/physics --fixed-fps 50 -- --layout FILE --sleep 0|1 --steps N --step 0.02
# The layout's first line is the ground (size x y z, position x y z), then one box a line (x y z yaw).
# Like ours, the scene is run once to warm up, its boxes freed, built again and measured.
#
# What is timed per step: from the end of the scripts' physics callbacks to the start of the idle
# phase (PhysicsServer.step and the engine's bookkeeping after it), plus from the end of the idle
# callbacks to the start of the next physics frame (flush_queries: the bodies' poses written to
# their nodes, as our bridge does). --fixed-fps runs one step a frame with no real-time wait. The
# same segments on frames with no boxes give empty_frame_ms, the engine's own overhead in them.

const FIRST_STEPS = 100
const BASELINE_FRAMES = 100

var layout_path = ""
var sleep = true
var steps = 600
var ground_size = Vector3.ONE
var ground_position = Vector3.ZERO
var placements = []

var phase = "baseline"
var phase_frame = 0
var warm_boxes = []
var baseline = []
var samples = []
var measuring = false
var t_after_physics = 0
var step_part = 0
var t_after_idle = 0

func _ready():
	process_priority = 1000000  # our callbacks run after every other node's
	var args = Array(OS.get_cmdline_args())
	for i in range(args.size() - 1):
		match args[i]:
			"--layout": layout_path = args[i + 1]
			"--sleep": sleep = args[i + 1] == "1"
			"--steps": steps = int(args[i + 1])
			"--step": Engine.iterations_per_second = int(round(1.0 / float(args[i + 1])))
	if not read_layout():
		get_tree().quit(2)
		return
	var ground = StaticBody.new()
	ground.add_child(shape_of(ground_size))
	ground.translation = ground_position
	add_child(ground)
	get_tree().connect("physics_frame", self, "_on_physics_frame")
	get_tree().connect("idle_frame", self, "_on_idle_frame")

func read_layout():
	var f = File.new()
	if f.open(layout_path, File.READ) != OK:
		printerr("physics: cannot read the layout '%s'" % layout_path)
		return false
	var g = f.get_line().split_floats(" ")
	ground_size = Vector3(g[0], g[1], g[2])
	ground_position = Vector3(g[3], g[4], g[5])
	while not f.eof_reached():
		var line = f.get_line()
		if line != "":
			placements.append(line.split_floats(" "))
	f.close()
	return true

func shape_of(size):
	var box = BoxShape.new()
	box.extents = size * 0.5
	var shape = CollisionShape.new()
	shape.shape = box
	return shape

func build_boxes():
	var built = []
	for p in placements:
		var body = RigidBody.new()
		body.add_child(shape_of(Vector3.ONE))
		body.transform = Transform(Basis(Vector3.UP, p[3]), Vector3(p[0], p[1], p[2]))
		body.can_sleep = sleep
		add_child(body)
		built.append(body)
	return built

func _on_physics_frame():
	if measuring:
		var ms = (step_part + OS.get_ticks_usec() - t_after_idle) / 1000.0
		if phase == "measure" or phase == "report": samples.append(ms)
		else: baseline.append(ms)

func _physics_process(_delta):
	phase_frame += 1
	match phase:
		"baseline":
			measuring = true
			if phase_frame > BASELINE_FRAMES:
				measuring = false
				warm_boxes = build_boxes()
				next_phase("warm")
		"warm":
			if phase_frame >= steps:
				for b in warm_boxes: b.queue_free()
				warm_boxes = []
				next_phase("rebuild")
		"rebuild":
			build_boxes()
			measuring = true
			next_phase("measure")
		"measure":
			if phase_frame >= steps:
				measuring = false
				next_phase("report")
		"report":
			report()
			set_physics_process(false)
			get_tree().quit()
	t_after_physics = OS.get_ticks_usec()

func next_phase(name):
	phase = name
	phase_frame = 0

func _on_idle_frame():
	step_part = OS.get_ticks_usec() - t_after_physics

func _process(_delta):
	t_after_idle = OS.get_ticks_usec()

func report():
	var asleep = 0
	for c in get_children():
		if c is RigidBody and c.sleeping: asleep += 1
	var first = min(FIRST_STEPS, samples.size() / 2)
	var start = samples.slice(0, first - 1)
	var rest = samples.slice(first, samples.size() - 1)
	print("RESULT physics engine=godot boxes=%d sleep=%d %s sleeping=%d steps=%d empty_frame_ms=%.4f first%d_%s" % [
		placements.size(), 1 if sleep else 0, stats(rest)[0], asleep, samples.size(),
		stats(baseline)[1], first, stats(start)[0].replace(" ", " first%d_" % first)])

# [fields "mean_ms=… median_ms=… p99_ms=…", median] with PhysicsBenchmark's nearest-rank p99.
func stats(ms):
	var sorted = ms.duplicate()
	sorted.sort()
	var total = 0.0
	for v in sorted: total += v
	var n = sorted.size()
	var p99 = sorted[clamp(int(ceil(n * 0.99)) - 1, 0, n - 1)]
	var median = sorted[n / 2]
	return ["mean_ms=%.3f median_ms=%.3f p99_ms=%.3f" % [total / n, median, p99], median]
